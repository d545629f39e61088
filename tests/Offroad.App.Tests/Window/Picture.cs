using Raylib_cs;

namespace Offroad.App.Tests.Window;

/// <summary>A PNG read back into pixels (no window needed), with the few measures the window tests look at.</summary>
internal sealed class Picture
{
    private readonly (byte R, byte G, byte B)[] pixels;

    private Picture(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[(y * image.Width) + x] = (c.R, c.G, c.B);
                }
            }

            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixel at a point given as shares of the width and height, from the top left.</summary>
    public (byte R, byte G, byte B) At(float x, float y) =>
        pixels[((int)(y * (Height - 1)) * Width) + (int)(x * (Width - 1))];

    /// <summary>Pixel at a column and row from the top left.</summary>
    public (byte R, byte G, byte B) this[int x, int y] => pixels[(y * Width) + x];

    public int DistinctColours => pixels.Distinct().Count();

    /// <summary>Pixels in a box (shares of the picture, from the top left) that differ from a colour by more than the given amount on some channel.</summary>
    public int CountUnlike((byte R, byte G, byte B) colour, float left, float top, float right, float bottom, int by = 40)
    {
        var count = 0;
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                var p = pixels[(y * Width) + x];
                if (Math.Abs(p.R - colour.R) > by || Math.Abs(p.G - colour.G) > by || Math.Abs(p.B - colour.B) > by)
                    count++;
            }
        }

        return count;
    }

    /// <summary>Pixels in a box where red clearly leads green and blue: a red vehicle's paint in any light.</summary>
    public int CountReddish(float left, float top, float right, float bottom)
    {
        var count = 0;
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                var p = pixels[(y * Width) + x];
                if (p.R > 90 && p.R > p.G * 2 && p.R > p.B * 2)
                    count++;
            }
        }

        return count;
    }
}
