using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// One texture and one shader for everything a text draws: the font's letters as they are, a white patch for
/// the backing plates, and each glyph's outline baked once, so an outlined letter costs two quads instead of
/// five and a whole HUD's texts go out in one batch. The outline is the four copies of the one-bit letter
/// shifted by <see cref="OutlineWidth"/> each way: a texel keeps how many copies cover it, and the shader stacks
/// the outline colour's alpha that many times, as blending the copies did. Baked at a fifth of a font dot, the
/// grid every shifted texel edge falls on, it reads texel for texel as the copies did through a point filter.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    // In font dots: wide enough to ring the blurred edge of each letter, narrow enough to keep its holes open.
    private const float OutlineWidth = 0.8f;

    // Outline texels per font dot: 1/5 is the grid of the 0.8-dot shifts.
    private const int Fine = 5;

    // An outline cell reaches this far past the glyph's quad, in font dots; the ring itself stops at OutlineWidth.
    public const int OutlineReach = 1;

    private const int AtlasWidth = 1024;

    // Red holds the copies stacked at a texel, a fifth each: letters and the plate's white are one copy.
    private const byte OneCopy = 51;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // What shows through n copies, each laid with the colour's alpha over the texel's coverage.
            float through = pow(max(1.0 - (fragColor.a * texel.a), 0.0), texel.r * 5.0);
            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;
    private const int WhiteSize = 4;

    // Four copies instead of eight: the sides close the ring round diagonal strokes, which diagonals alone leave
    // gapped; only the outer corners round off.
    private static readonly Vector2[] OutlineDirections = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1)];

    private readonly Rectangle[] outlines;

    public GlyphAtlas(Font font)
    {
        Font = font;
        var source = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            outlines = new Rectangle[font.GlyphCount];
            var height = Pack(font, source.Height + 1);
            var pixels = new byte[AtlasWidth * height * 4];
            Bake(font, source, pixels);
            Texture = Upload(pixels, height);
            Shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        }
        finally
        {
            Raylib.UnloadImage(source);
        }
    }

    public Font Font { get; }

    public Texture2D Texture { get; }

    /// <summary>Draws quads from the atlas; the vertex colour gives the colour and the alpha of each copy.</summary>
    public Shader Shader { get; }

    /// <summary>Where the plates sample plain white, in texture coordinates.</summary>
    public Vector2 White => new((Font.Texture.Width + 1 + (WhiteSize / 2f)) / Texture.Width, (WhiteSize / 2f) / Texture.Height);

    /// <summary>A glyph's outline cell in texture coordinates (left, top, right, bottom).</summary>
    public (float U0, float V0, float U1, float V1) Outline(int glyph)
    {
        var cell = outlines[glyph];
        return (cell.X / Texture.Width, cell.Y / Texture.Height, (cell.X + cell.Width) / Texture.Width, (cell.Y + cell.Height) / Texture.Height);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadTexture(Texture);
    }

    /// <summary>Places the outline cells in rows below the letters; returns the texture's height.</summary>
    private int Pack(Font font, int top)
    {
        var (x, y, row) = (0, top, 0);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var (width, height) = CellSize(font, i);
            if (x + width > AtlasWidth)
                (x, y, row) = (0, y + row, 0);
            outlines[i] = new Rectangle(x, y, width, height);
            (x, row) = (x + width, Math.Max(row, height));
        }

        return y + row;
    }

    private static unsafe (int Width, int Height) CellSize(Font font, int glyph)
    {
        var rec = font.Recs[glyph];
        var border = 2 * (font.GlyphPadding + OutlineReach);
        return (((int)rec.Width + border) * Fine, ((int)rec.Height + border) * Fine);
    }

    private unsafe void Bake(Font font, Image source, byte[] pixels)
    {
        var colours = Raylib.LoadImageColors(source);
        try
        {
            // The letters, texel for texel where the font had them.
            for (var y = 0; y < source.Height; y++)
            {
                for (var x = 0; x < source.Width; x++)
                    Put(pixels, x, y, OneCopy, colours[(y * source.Width) + x].A);
            }

            for (var y = 0; y < WhiteSize; y++)
            {
                for (var x = 0; x < WhiteSize; x++)
                    Put(pixels, source.Width + 1 + x, y, OneCopy, 255);
            }

            for (var i = 0; i < font.GlyphCount; i++)
                BakeOutline(font, i, colours, source.Width, pixels);
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
        }
    }

    private unsafe void BakeOutline(Font font, int glyph, Raylib_cs.Color* colours, int sourceWidth, byte[] pixels)
    {
        var rec = font.Recs[glyph];
        var pad = font.GlyphPadding;
        // The letter's quad in the font's texels: its copies sample nothing outside it.
        var (left, top, right, bottom) = (rec.X - pad, rec.Y - pad, rec.X + rec.Width + pad, rec.Y + rec.Height + pad);
        var cell = outlines[glyph];
        for (var j = 0; j < cell.Height; j++)
        {
            for (var i = 0; i < cell.Width; i++)
            {
                // The middle of this fine texel, in the font's texels.
                var x = left - OutlineReach + ((i + 0.5f) / Fine);
                var y = top - OutlineReach + ((j + 0.5f) / Fine);
                var copies = 0;
                foreach (var direction in OutlineDirections)
                {
                    var (sx, sy) = (x - (direction.X * OutlineWidth), y - (direction.Y * OutlineWidth));
                    if (sx >= left && sx < right && sy >= top && sy < bottom && colours[((int)sy * sourceWidth) + (int)sx].A >= 128)
                        copies++;
                }

                Put(pixels, (int)cell.X + i, (int)cell.Y + j, (byte)(copies * OneCopy), (byte)(copies > 0 ? 255 : 0));
            }
        }
    }

    private static void Put(byte[] pixels, int x, int y, byte copies, byte coverage)
    {
        var at = ((y * AtlasWidth) + x) * 4;
        (pixels[at], pixels[at + 3]) = (copies, coverage);
    }

    private static unsafe Texture2D Upload(byte[] pixels, int height)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // Text faces the screen: sharp texels are all it needs, and the baked outline is exact only unfiltered.
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return texture;
        }
    }
}
