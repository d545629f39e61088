namespace Offroad.App.Window;

/// <summary>
/// A value-noise picture that tiles seamlessly, read on the processor: the broad patches in the ground's
/// colours. The shaders work their finer noise out themselves.
/// </summary>
internal static class NoiseTexture
{
    public const int Size = 256;

    private static readonly Lazy<float[]> Texels = new(() =>
    {
        var texels = new float[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
                texels[(y * Size) + x] = Value(x, y);
        }

        return texels;
    });

    /// <summary>The picture read as the GL reads it, tiled and blended between texels, at texture coordinates.</summary>
    public static float Sample(float u, float v)
    {
        var (x, y) = ((u * Size) - 0.5f, (v * Size) - 0.5f);
        var (i, j) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - i, y - j);
        var texels = Texels.Value;
        float at(int a, int b) => texels[(((b % Size) + Size) % Size * Size) + (((a % Size) + Size) % Size)];
        var top = at(i, j) + ((at(i + 1, j) - at(i, j)) * fx);
        var bottom = at(i, j + 1) + ((at(i + 1, j + 1) - at(i, j + 1)) * fx);
        return top + ((bottom - top) * fy);
    }

    /// <summary>Octaves of smooth noise whose lattices divide the picture evenly, so its edges meet.</summary>
    public static float Value(int x, int y)
    {
        var (sum, weight, total) = (0f, 0.5f, 0f);
        for (var cells = 4; cells <= 64; cells *= 2)
        {
            sum += weight * Smooth(x * cells / (float)Size, y * cells / (float)Size, cells);
            total += weight;
            weight *= 0.55f;
        }

        return sum / total;
    }

    /// <summary>Smooth value noise, 0 to 1, over cells of 1 unit, repeating every period cells.</summary>
    public static float Smooth(float u, float v, int period)
    {
        var (i, j) = ((int)MathF.Floor(u), (int)MathF.Floor(v));
        var (fu, fv) = (Ease(u - i), Ease(v - j));
        float at(int a, int b) => Hash(((a % period) + period) % period, ((b % period) + period) % period, period);
        var top = at(i, j) + ((at(i + 1, j) - at(i, j)) * fu);
        var bottom = at(i, j + 1) + ((at(i + 1, j + 1) - at(i, j + 1)) * fu);
        return top + ((bottom - top) * fv);
    }

    private static float Ease(float t) => t * t * (3 - (2 * t));

    private static float Hash(int x, int y, int salt)
    {
        var h = unchecked((uint)((x * 73856093) ^ (y * 19349663) ^ (salt * 83492791)));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
