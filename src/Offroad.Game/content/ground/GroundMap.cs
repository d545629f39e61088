using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>What covers the ground at a sample; the paint and the props go by it.</summary>
public enum Surface : byte
{
    Natural,

    /// <summary>Left natural but kept clear of trees and rocks: road shoulders, the space around markers.</summary>
    Clear,
    Track,

    /// <summary>A track where it runs through shallow water.</summary>
    Ford,
}

/// <summary>A location's ground as samples on a square grid centred on the origin, with what covers each sample.</summary>
public sealed class GroundMap
{
    public const float CellSize = 5f;

    /// <summary>Samples per side: the ground spans (Samples − 1) × CellSize = 1200 m.</summary>
    public const int Samples = 241;

    public static float halfSpan => (Samples - 1) * CellSize / 2;

    public float[,] heights { get; } = new float[Samples, Samples];

    public Surface[,] surfaces { get; } = new Surface[Samples, Samples];

    /// <summary>The water's surface height, or none on a dry location.</summary>
    public float? waterLevel { get; init; }

    public static float worldOf(int sample) => sample * CellSize - halfSpan;

    public static float sampleOf(float world) => (world + halfSpan) / CellSize;

    public static bool inside(Vector2 point, float margin) =>
        MathF.Abs(point.X) <= halfSpan - margin && MathF.Abs(point.Y) <= halfSpan - margin;

    /// <summary>Height at a world point, bilinear between samples as the terrain surface is.</summary>
    public float heightAt(float x, float z)
    {
        var fx = Math.Clamp(sampleOf(x), 0, Samples - 1.001f);
        var fz = Math.Clamp(sampleOf(z), 0, Samples - 1.001f);
        var (ix, iz) = ((int)fx, (int)fz);
        var (tx, tz) = (fx - ix, fz - iz);
        var near = heights[ix, iz] * (1 - tx) + heights[ix + 1, iz] * tx;
        var far = heights[ix, iz + 1] * (1 - tx) + heights[ix + 1, iz + 1] * tx;
        return near * (1 - tz) + far * tz;
    }

    public float heightAt(Vector2 point) => heightAt(point.X, point.Y);

    /// <summary>The steepest rise around a sample, as rise over run.</summary>
    public float gradientAt(int x, int z)
    {
        var dx = (heights[Math.Min(x + 1, Samples - 1), z] - heights[Math.Max(x - 1, 0), z]) / (2 * CellSize);
        var dz = (heights[x, Math.Min(z + 1, Samples - 1)] - heights[x, Math.Max(z - 1, 0)]) / (2 * CellSize);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public float gradientAt(Vector2 point) => gradientAt(nearest(point.X), nearest(point.Y));

    /// <summary>How deep the water stands over a point; 0 on dry ground.</summary>
    public float waterDepthAt(Vector2 point) => waterLevel is { } level ? MathF.Max(0, level - heightAt(point)) : 0;

    public Surface surfaceAt(Vector2 point) => surfaces[nearest(point.X), nearest(point.Y)];

    public static int nearest(float world) => Math.Clamp((int)MathF.Round(sampleOf(world)), 0, Samples - 1);
}
