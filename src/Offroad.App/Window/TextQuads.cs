using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Text in the world or on the interface camera, as textured quads from the glyph atlas, lying in the
/// object's XY plane and read along its +X, centred on the object. One character is CharacterSize high,
/// less when the text has to shrink to its widest; an outline and a backing plate come with it when asked,
/// the plate inside that widest too and shrinking with the letters. Plate, outlines and letters all sample
/// the one atlas through its shader, so texts follow one another in raylib's batch without a switch between
/// them; <see cref="Flush"/> sends them and gives the batch back to raylib's own shader.
/// </summary>
internal sealed class TextQuads(Font font) : IDisposable
{
    // Around the text, in character heights.
    private const float PlateMarginX = 0.35f;
    private const float PlateMarginY = 0.2f;

    // Frames a text may go unasked before its layout is dropped.
    private const int KeptFrames = 120;

    private readonly GlyphAtlas atlas = new(font);
    private readonly Dictionary<TextMesh, TextLayout> layouts = [];
    private int frame = -1;
    private int frames;

    private float LineHeight => font.BaseSize + TextLayout.Spacing;

    /// <summary>Texts laid out and kept, for the tests of the cache.</summary>
    public int Kept => layouts.Count;

    /// <summary>World size of what a text draws, its plate included.</summary>
    public Vector2 Size(TextMesh text)
    {
        var layout = Layout(text);
        var scale = Scale(text, layout);
        var block = new Vector2(layout.Widest, layout.Lines * LineHeight) * scale;
        return text.Backing.A > 0 ? block + PlateMargin(scale) : block;
    }

    public void Draw(TextMesh text, Matrix4x4 localToWorld)
    {
        // A faded-out caption would only cost its fill.
        if (string.IsNullOrEmpty(text.Text) || text.CharacterSize <= 0 || text.Color.A + text.Outline.A + text.Backing.A <= 0)
            return;
        var layout = Layout(text);
        var scale = Scale(text, layout);
        var right = Vector3.TransformNormal(Vector3.UnitX, localToWorld) * scale;
        var up = Vector3.TransformNormal(Vector3.UnitY, localToWorld) * scale;
        var origin = localToWorld.Translation;
        // Changes nothing while the texts before this one still wait in the batch.
        Raylib.BeginShaderMode(atlas.Shader);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (text.Backing.A > 0)
        {
            var half = ((new Vector2(layout.Widest, layout.Lines * LineHeight) * scale) + PlateMargin(scale)) / 2;
            Plate(origin, Vector3.Normalize(right) * half.X, Vector3.Normalize(up) * half.Y, text.Backing, atlas.White);
        }

        if (text.Outline.A > 0)
            Outlines(layout, origin, right, up, text.Outline);

        Letters(layout, origin, right, up, null);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the texts waiting in raylib's batch; call before anything else draws, and once a pass's texts are done.</summary>
    public static void Flush() => Raylib.EndShaderMode();

    public void Dispose() => atlas.Dispose();

    /// <summary>The text's layout, built again only when its string or colour changed since it was last asked for.</summary>
    private TextLayout Layout(TextMesh text)
    {
        Sweep();
        if (!layouts.TryGetValue(text, out var layout))
            layouts.Add(text, layout = new TextLayout());
        if (!layout.Holds(text.Text, text.Color))
            layout.Build(atlas, text.Text, text.Color);
        layout.Stamp = frames;
        return layout;
    }

    /// <summary>Once per frame counts it; now and then drops the layouts of texts no longer asked for.</summary>
    private void Sweep()
    {
        if (!Runtime.HasCurrent || Time.FrameCount == frame)
            return;
        frame = Time.FrameCount;
        if (++frames % KeptFrames != 0)
            return;
        foreach (var (mesh, layout) in layouts)
        {
            if (frames - layout.Stamp >= KeptFrames)
                layouts.Remove(mesh);
        }
    }

    private static void Letters(TextLayout layout, Vector3 origin, Vector3 right, Vector3 up, Offroad.Engine.Color? only)
    {
        var colour = only ?? layout.Colour;
        Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
        foreach (ref readonly var quad in layout.Quads)
        {
            if (only == null && quad.Colour != colour)
            {
                colour = quad.Colour;
                Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
            }

            Quad(origin, right, up, (quad.X0, quad.Y0, quad.X1, quad.Y1), (quad.U0, quad.V0, quad.U1, quad.V1));
        }
    }

    private static void Outlines(TextLayout layout, Vector3 origin, Vector3 right, Vector3 up, Offroad.Engine.Color colour)
    {
        const float Reach = GlyphAtlas.OutlineReach;
        Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
        foreach (ref readonly var quad in layout.Quads)
            Quad(origin, right, up, (quad.X0 - Reach, quad.Y0 + Reach, quad.X1 + Reach, quad.Y1 - Reach), quad.Outline);
    }

    /// <param name="corners">Left, top, right, bottom in font dots.</param>
    /// <param name="uv">The same corners in the atlas.</param>
    private static void Quad(Vector3 origin, Vector3 right, Vector3 up, (float X0, float Y0, float X1, float Y1) corners, (float U0, float V0, float U1, float V1) uv)
    {
        var (left, leftTop) = (origin + (right * corners.X0), up * corners.Y0);
        var (rightSide, bottom) = (origin + (right * corners.X1), up * corners.Y1);
        Vertex(left + leftTop, uv.U0, uv.V0);
        Vertex(left + bottom, uv.U0, uv.V1);
        Vertex(rightSide + bottom, uv.U1, uv.V1);
        Vertex(rightSide + leftTop, uv.U1, uv.V0);
    }

    /// <summary>World units per font dot: the character height, smaller when the widest line, its plate included, would overrun.</summary>
    private float Scale(TextMesh text, TextLayout layout)
    {
        var scale = text.CharacterSize / font.BaseSize;
        if (text.MaxWidth <= 0)
            return scale;
        var widest = layout.Widest + (text.Backing.A > 0 ? PlateMargin(1f).X : 0);
        return widest * scale > text.MaxWidth ? text.MaxWidth / widest : scale;
    }

    /// <summary>Both margins of the plate together, at a scale of world units per font dot.</summary>
    private Vector2 PlateMargin(float scale) => new Vector2(PlateMarginX, PlateMarginY) * 2 * scale * font.BaseSize;

    private static void Plate(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Offroad.Engine.Color colour, Vector2 white)
    {
        Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
        Vertex(centre - halfRight + halfUp, white.X, white.Y);
        Vertex(centre - halfRight - halfUp, white.X, white.Y);
        Vertex(centre + halfRight - halfUp, white.X, white.Y);
        Vertex(centre + halfRight + halfUp, white.X, white.Y);
    }

    private static void Vertex(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
