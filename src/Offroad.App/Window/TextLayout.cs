using Offroad.Engine;
using Raylib_cs;
using Color = Offroad.Engine.Color;

namespace Offroad.App.Window;

/// <summary>
/// One text's glyph quads from the glyph atlas, in font dots about the text's centre with +Y up, each with
/// its letter's and its outline's place in the atlas, and the size of its block. Built when the string or its colour changes, into buffers kept from the last build,
/// so a text that changes every frame (a clock) allocates nothing either.
/// </summary>
internal sealed class TextLayout
{
    public const float Spacing = 1f;

    private Quad[] quads = new Quad[16];

    /// <summary>
    /// Corners in font dots, the letter's atlas corners in texture coordinates, the run's colour, and the outline
    /// cell's atlas corners (its quad is the letter's grown by <see cref="GlyphAtlas.OutlineReach"/> each way).
    /// </summary>
    public readonly record struct Quad(
        float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, Color Colour, (float U0, float V0, float U1, float V1) Outline);

    public string Text { get; private set; } = "";

    public Color Colour { get; private set; }

    public ReadOnlySpan<Quad> Quads => quads.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Width of the widest line, in font dots.</summary>
    public float Widest { get; private set; }

    public int Lines { get; private set; }

    /// <summary>The last frame the text was asked for, so that texts gone from the scene can be dropped.</summary>
    public int Stamp { get; set; }

    public bool Holds(string text, Color colour) => colour == Colour && string.Equals(text, Text, StringComparison.Ordinal);

    public void Build(GlyphAtlas atlas, string text, Color colour)
    {
        var font = atlas.Font;
        (Text, Colour, Count, Widest) = (text, colour, 0, 0);
        Lines = text.AsSpan().Count('\n') + 1;
        var lineHeight = font.BaseSize + Spacing;
        var top = Lines * lineHeight / 2f;
        var rest = text.AsSpan();
        for (var line = 0; line < Lines; line++)
        {
            var end = rest.IndexOf('\n');
            Line(atlas, end < 0 ? rest : rest[..end], top - (line * lineHeight), colour);
            rest = end < 0 ? [] : rest[(end + 1)..];
        }
    }

    private void Line(GlyphAtlas atlas, ReadOnlySpan<char> line, float y, Color colour)
    {
        var font = atlas.Font;
        var width = Width(font, line, colour);
        Widest = MathF.Max(Widest, width);
        var pen = -width / 2;
        foreach (var run in RichText.Runs(line, colour))
        {
            foreach (var rune in line.Slice(run.Start, run.Length).EnumerateRunes())
            {
                // Both look the glyph up by its code point ('?' when the font lacks it).
                var glyph = Raylib.GetGlyphInfo(font, rune.Value);
                var rec = Raylib.GetGlyphAtlasRec(font, rune.Value);
                if (rune.Value != ' ')
                    Add(Glyph(atlas, pen + glyph.OffsetX, y - glyph.OffsetY, rec, run.Colour, Raylib.GetGlyphIndex(font, rune.Value)));
                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + Spacing;
            }
        }
    }

    /// <summary>As raylib measures a line: the glyphs' advances and the spacing between them, markup left out.</summary>
    private static float Width(Font font, ReadOnlySpan<char> line, Color colour)
    {
        var (width, glyphs) = (0f, 0);
        foreach (var run in RichText.Runs(line, colour))
        {
            foreach (var rune in line.Slice(run.Start, run.Length).EnumerateRunes())
            {
                var glyph = Raylib.GetGlyphInfo(font, rune.Value);
                width += glyph.AdvanceX > 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, rune.Value).Width + glyph.OffsetX;
                glyphs++;
            }
        }

        return glyphs == 0 ? 0 : width + ((glyphs - 1) * Spacing);
    }

    // The letters lie in the atlas where they lay in the font's texture.
    private static Quad Glyph(GlyphAtlas atlas, float left, float top, Rectangle rec, Color colour, int index)
    {
        var pad = atlas.Font.GlyphPadding;
        var (width, height) = ((float)atlas.Texture.Width, (float)atlas.Texture.Height);
        return new Quad(
            left - pad, top + pad, left + rec.Width + pad, top - rec.Height - pad,
            (rec.X - pad) / width, (rec.Y - pad) / height, (rec.X + rec.Width + pad) / width, (rec.Y + rec.Height + pad) / height,
            colour, atlas.Outline(index));
    }

    private void Add(Quad quad)
    {
        if (Count == quads.Length)
            Array.Resize(ref quads, quads.Length * 2);
        quads[Count++] = quad;
    }
}
