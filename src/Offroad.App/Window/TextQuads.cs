using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Text in the world or on the interface camera, as textured quads from the font atlas, lying in the
/// object's XY plane and read along its +X, centred on the object. One character is CharacterSize high.
/// </summary>
internal sealed class TextQuads(Font font)
{
    private const float Spacing = 1f;

    public void Draw(string text, Matrix4x4 localToWorld, float characterSize, Offroad.Engine.Color colour)
    {
        if (string.IsNullOrEmpty(text) || characterSize <= 0)
            return;
        var scale = characterSize / font.BaseSize;
        var right = Vector3.TransformNormal(Vector3.UnitX, localToWorld) * scale;
        var up = Vector3.TransformNormal(Vector3.UnitY, localToWorld) * scale;
        var origin = localToWorld.Translation;
        var lines = text.Split('\n');
        var lineHeight = font.BaseSize + Spacing;
        var top = lines.Length * lineHeight / 2f;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var line = 0; line < lines.Length; line++)
        {
            var runs = RichText.Runs(lines[line], colour);
            var width = Raylib.MeasureTextEx(font, string.Concat(runs.Select(r => r.Text)), font.BaseSize, Spacing).X;
            var pen = -width / 2;
            var y = top - (line * lineHeight);
            foreach (var (run, runColour) in runs)
            {
                Rlgl.Color4f(runColour.R, runColour.G, runColour.B, runColour.A);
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

        Rlgl.End();
        Rlgl.SetTexture(0);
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
