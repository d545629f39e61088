using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Text in the world or on the interface camera, as textured quads from the font atlas, lying in the
/// object's XY plane and read along its +X, centred on the object. One character is CharacterSize high,
/// less when the text has to shrink to its widest; an outline and a backing plate come with it when asked,
/// the plate inside that widest too and shrinking with the letters.
/// </summary>
internal sealed class TextQuads(Font font)
{
    // In font dots: wide enough to ring the blurred edge of each letter, narrow enough to keep its holes open.
    private const float OutlineWidth = 0.8f;

    // Around the text, in character heights.
    private const float PlateMarginX = 0.35f;
    private const float PlateMarginY = 0.2f;

    // Frames a text may go unasked before its layout is dropped.
    private const int KeptFrames = 120;

    // Four copies instead of eight: the sides close the ring round diagonal strokes, which diagonals alone leave
    // gapped; only the outer corners round off.
    private static readonly Vector2[] OutlineDirections = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1)];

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
        if (string.IsNullOrEmpty(text.Text) || text.CharacterSize <= 0)
            return;
        var layout = Layout(text);
        var scale = Scale(text, layout);
        var right = Vector3.TransformNormal(Vector3.UnitX, localToWorld) * scale;
        var up = Vector3.TransformNormal(Vector3.UnitY, localToWorld) * scale;
        var origin = localToWorld.Translation;
        if (text.Backing.A > 0)
        {
            var half = ((new Vector2(layout.Widest, layout.Lines * LineHeight) * scale) + PlateMargin(scale)) / 2;
            Plate(origin, Vector3.Normalize(right) * half.X, Vector3.Normalize(up) * half.Y, text.Backing);
        }

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (text.Outline.A > 0)
        {
            foreach (var direction in OutlineDirections)
                Quads(layout, origin + (((right * direction.X) + (up * direction.Y)) * OutlineWidth), right, up, text.Outline);
        }

        Quads(layout, origin, right, up, null);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The text's layout, built again only when its string or colour changed since it was last asked for.</summary>
    private TextLayout Layout(TextMesh text)
    {
        Sweep();
        if (!layouts.TryGetValue(text, out var layout))
            layouts.Add(text, layout = new TextLayout());
        if (!layout.Holds(text.Text, text.Color))
            layout.Build(font, text.Text, text.Color);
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

    private static void Quads(TextLayout layout, Vector3 origin, Vector3 right, Vector3 up, Offroad.Engine.Color? only)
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

            var (left, leftTop) = (origin + (right * quad.X0), up * quad.Y0);
            var (rightSide, bottom) = (origin + (right * quad.X1), up * quad.Y1);
            Vertex(left + leftTop, quad.U0, quad.V0);
            Vertex(left + bottom, quad.U0, quad.V1);
            Vertex(rightSide + bottom, quad.U1, quad.V1);
            Vertex(rightSide + leftTop, quad.U1, quad.V0);
        }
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

    private static void Plate(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Offroad.Engine.Color colour)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
        Vertex(centre - halfRight + halfUp, 0, 0);
        Vertex(centre - halfRight - halfUp, 0, 1);
        Vertex(centre + halfRight - halfUp, 1, 1);
        Vertex(centre + halfRight + halfUp, 1, 0);
        Rlgl.End();
    }

    private static void Vertex(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
