using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Three layers of smooth noise, of 4, 8 and 16 cells a unit, baked into one tiling picture, a layer a
/// channel: the sky's clouds read all three and the ground's grain two in a single filtered look-up per
/// pixel instead of working out four lattice corners a layer. The picture spans <see cref="Tile"/> units;
/// each layer's lattice divides it evenly, so its edges meet.
/// </summary>
internal static class NoiseLayers
{
    public const int Tile = 8;

    // Four texels a cell of the finest layer: eight look the same on the ground close by, and a picture four
    // times the size reads slower for what it spills from the processor's caches.
    private const int Size = 512;

    // Lattice cells per unit of the plane of the coarsest layer; each next layer doubles them.
    private const int Cells = 4;

    /// <summary>Loads the picture on the GL, filtered and repeating.</summary>
    public static unsafe Texture2D Load()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 255));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texels = (byte*)image.Data;
        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var at = ((y * Size) + x) * 4;
                for (var layer = 0; layer < 3; layer++)
                {
                    var period = (Tile * Cells) << layer;
                    var scale = period / (float)Size;
                    texels[at + layer] = (byte)MathF.Round(255 * NoiseTexture.Smooth((x + 0.5f) * scale, (y + 0.5f) * scale, period));
                }
            }
        });
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
