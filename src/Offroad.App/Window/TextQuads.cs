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
    private const float Spacing = 1f;

    // In font dots: wide enough to ring the blurred edge of each letter, narrow enough to keep its holes open.
    private const float OutlineWidth = 0.8f;

    // Around the text, in character heights.
    private const float PlateMarginX = 0.35f;
    private const float PlateMarginY = 0.2f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    ];

    private float LineHeight => font.BaseSize + Spacing;

    /// <summary>World size of what a text draws, its plate included.</summary>
    public Vector2 Size(TextMesh text)
    {
        var lines = text.Text.Split('\n');
        var scale = Scale(text, lines);
        var block = new Vector2(Widest(lines, text.Color), lines.Length * LineHeight) * scale;
        return text.Backing.A > 0 ? block + PlateMargin(scale) : block;
    }

    public void Draw(TextMesh text, Matrix4x4 localToWorld)
    {
        if (string.IsNullOrEmpty(text.Text) || text.CharacterSize <= 0)
            return;
        var lines = text.Text.Split('\n');
        var scale = Scale(text, lines);
        var right = Vector3.TransformNormal(Vector3.UnitX, localToWorld) * scale;
        var up = Vector3.TransformNormal(Vector3.UnitY, localToWorld) * scale;
        var origin = localToWorld.Translation;
        if (text.Backing.A > 0)
        {
            var half = ((new Vector2(Widest(lines, text.Color), lines.Length * LineHeight) * scale) + PlateMargin(scale)) / 2;
            Plate(origin, Vector3.Normalize(right) * half.X, Vector3.Normalize(up) * half.Y, text.Backing);
        }

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (text.Outline.A > 0)
        {
            foreach (var direction in OutlineDirections)
                Lines(lines, origin + (((right * direction.X) + (up * direction.Y)) * OutlineWidth), right, up, text.Color, text.Outline);
        }

        Lines(lines, origin, right, up, text.Color, null);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Lines(string[] lines, Vector3 origin, Vector3 right, Vector3 up, Offroad.Engine.Color colour, Offroad.Engine.Color? only)
    {
        var top = lines.Length * LineHeight / 2f;
        for (var line = 0; line < lines.Length; line++)
        {
            var runs = RichText.Runs(lines[line], colour);
            var pen = -Width(runs) / 2;
            var y = top - (line * LineHeight);
            foreach (var (run, runColour) in runs)
            {
                var c = only ?? runColour;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                foreach (var rune in run.EnumerateRunes())
                {
                    // Both look the glyph up by its code point ('?' when the font lacks it).
                    var glyph = Raylib.GetGlyphInfo(font, rune.Value);
                    var atlas = Raylib.GetGlyphAtlasRec(font, rune.Value);
                    if (rune.Value != ' ')
                        Glyph(origin, right, up, pen + glyph.OffsetX, y - glyph.OffsetY, atlas);
                    pen += (glyph.AdvanceX == 0 ? atlas.Width : glyph.AdvanceX) + Spacing;
                }
            }
        }
    }

    /// <summary>World units per font dot: the character height, smaller when the widest line, its plate included, would overrun.</summary>
    private float Scale(TextMesh text, string[] lines)
    {
        var scale = text.CharacterSize / font.BaseSize;
        if (text.MaxWidth <= 0)
            return scale;
        var widest = Widest(lines, text.Color) + (text.Backing.A > 0 ? PlateMargin(1f).X : 0);
        return widest * scale > text.MaxWidth ? text.MaxWidth / widest : scale;
    }

    private float Widest(string[] lines, Offroad.Engine.Color colour)
    {
        var widest = 0f;
        foreach (var line in lines)
            widest = MathF.Max(widest, Width(RichText.Runs(line, colour)));
        return widest;
    }

    private float Width(List<(string Text, Offroad.Engine.Color Colour)> runs) =>
        Raylib.MeasureTextEx(font, string.Concat(runs.Select(r => r.Text)), font.BaseSize, Spacing).X;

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

    private void Glyph(Vector3 origin, Vector3 right, Vector3 up, float left, float top, Rectangle atlas)
    {
        var pad = font.GlyphPadding;
        var (u0, v0) = ((atlas.X - pad) / font.Texture.Width, (atlas.Y - pad) / font.Texture.Height);
        var (u1, v1) = ((atlas.X + atlas.Width + pad) / font.Texture.Width, (atlas.Y + atlas.Height + pad) / font.Texture.Height);
        var (x0, x1) = (left - pad, left + atlas.Width + pad);
        var (y0, y1) = (top + pad, top - atlas.Height - pad);
        Vertex(origin + (right * x0) + (up * y0), u0, v0);
        Vertex(origin + (right * x0) + (up * y1), u0, v1);
        Vertex(origin + (right * x1) + (up * y1), u1, v1);
        Vertex(origin + (right * x1) + (up * y0), u1, v0);
    }

    private static void Vertex(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
