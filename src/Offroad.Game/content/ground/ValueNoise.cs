using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Smooth seeded 2D noise in −1…1, and sums of it at several scales, for shaping ground.</summary>
public sealed class ValueNoise
{
    private const int Size = 256;
    private readonly float[] values = new float[Size];
    private readonly int[] permutation = new int[Size * 2];

    public ValueNoise(int seed)
    {
        var random = new GameRandom(seed);
        for (var i = 0; i < Size; i++)
        {
            values[i] = random.Range(-1f, 1f);
            permutation[i] = i;
        }

        for (var i = Size - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (permutation[i], permutation[j]) = (permutation[j], permutation[i]);
        }

        for (var i = 0; i < Size; i++)
            permutation[Size + i] = permutation[i];
    }

    /// <summary>Noise at a point, with features about one unit apart.</summary>
    public float at(float x, float z)
    {
        var (x0, z0) = ((int)MathF.Floor(x), (int)MathF.Floor(z));
        var (tx, tz) = (smooth(x - x0), smooth(z - z0));
        var near = lerp(lattice(x0, z0), lattice(x0 + 1, z0), tx);
        var far = lerp(lattice(x0, z0 + 1), lattice(x0 + 1, z0 + 1), tx);
        return lerp(near, far, tz);
    }

    /// <summary>Octaves at halving scales and weights, starting at features <paramref name="scale"/> metres apart; about −1…1.</summary>
    public float fractal(float x, float z, float scale, int octaves)
    {
        var (sum, weight, total) = (0f, 1f, 0f);
        for (var octave = 0; octave < octaves; octave++)
        {
            sum += weight * at(x / scale + octave * 17.3f, z / scale - octave * 9.1f);
            total += weight;
            weight *= 0.5f;
            scale *= 0.5f;
        }

        return sum / total;
    }

    private float lattice(int x, int z) => values[permutation[(permutation[x & (Size - 1)] + z) & (Size * 2 - 1)]];

    private static float smooth(float t) => t * t * (3 - 2 * t);

    private static float lerp(float a, float b, float t) => a + (b - a) * t;
}
