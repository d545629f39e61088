using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>A height field for a location, made from a seed: gentle rolling ground with an optional basin.</summary>
public static class Ground
{
    public const float CellSize = 8f;

    /// <summary>Cells per side: the field spans (Cells − 1) × CellSize metres, centred on the origin.</summary>
    public const int Cells = 151;

    public static float halfSpan => (Cells - 1) * CellSize / 2;

    /// <summary>Rolling ground a metre or two high, the same for the same seed.</summary>
    public static float[,] rolling(int seed, float amplitude)
    {
        var random = new GameRandom(seed);
        var waves = Enumerable.Range(0, 4)
            .Select(i => (kx: random.Range(0.004f, 0.02f), kz: random.Range(0.004f, 0.02f), phase: random.Range(0f, 6.28f), weight: amplitude / (i + 1)))
            .ToArray();
        var heights = new float[Cells, Cells];
        for (var x = 0; x < Cells; x++)
        {
            for (var z = 0; z < Cells; z++)
            {
                var wx = x * CellSize - halfSpan;
                var wz = z * CellSize - halfSpan;
                heights[x, z] = waves.Sum(w => w.weight * MathF.Sin(w.kx * wx + w.phase) * MathF.Cos(w.kz * wz + w.phase * 0.7f));
            }
        }

        return heights;
    }

    /// <summary>Lowers the ground inside a rectangle to a depth, with a slope around it, for water and gaps.</summary>
    public static void dig(float[,] heights, float minX, float maxX, float minZ, float maxZ, float depth, float slope)
    {
        for (var x = 0; x < Cells; x++)
        {
            for (var z = 0; z < Cells; z++)
            {
                var wx = x * CellSize - halfSpan;
                var wz = z * CellSize - halfSpan;
                var outside = MathF.Max(MathF.Max(minX - wx, wx - maxX), MathF.Max(minZ - wz, wz - maxZ));
                var blend = Math.Clamp(1f - outside / slope, 0f, 1f);
                heights[x, z] = heights[x, z] * (1 - blend) + -depth * blend;
            }
        }
    }

    /// <summary>Height at a world point, bilinear between the field's samples.</summary>
    public static float heightAt(float[,] heights, float worldX, float worldZ)
    {
        var fx = Math.Clamp((worldX + halfSpan) / CellSize, 0, Cells - 1.001f);
        var fz = Math.Clamp((worldZ + halfSpan) / CellSize, 0, Cells - 1.001f);
        var (x, z) = ((int)fx, (int)fz);
        var (tx, tz) = (fx - x, fz - z);
        var near = heights[x, z] * (1 - tx) + heights[x + 1, z] * tx;
        var far = heights[x, z + 1] * (1 - tx) + heights[x + 1, z + 1] * tx;
        return near * (1 - tz) + far * tz;
    }
}
