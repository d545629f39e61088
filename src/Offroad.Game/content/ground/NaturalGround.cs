using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>The ground before any road is cut into it: one shape per kind of country, and a rim that keeps vehicles in.</summary>
public static class NaturalGround
{
    public static readonly string[] Shapes = ["hills", "dunes", "islands", "mountains", "stage", "snowfield", "park", "bowl"];

    private const float RimWidth = 90f;
    private const float RimHeight = 30f;
    private const float BowlWallWidth = 30f;

    /// <summary>Whether a point lies on a bowl's floor or its wall, where nothing grows.</summary>
    public static bool inBowl(TerrainSpec terrain, Vector2 at) => terrain.shape == "bowl" && at.Length() < terrain.scale + BowlWallWidth;

    public static void shape(GroundMap map, TerrainSpec terrain, int seed)
    {
        var noise = new ValueNoise(seed);
        for (var x = 0; x < GroundMap.Samples; x++)
        {
            for (var z = 0; z < GroundMap.Samples; z++)
            {
                var (wx, wz) = (GroundMap.worldOf(x), GroundMap.worldOf(z));
                map.heights[x, z] = heightOf(terrain, noise, wx, wz) + rim(wx, wz);
            }
        }
    }

    private static float heightOf(TerrainSpec terrain, ValueNoise noise, float x, float z)
    {
        var (height, scale) = (terrain.height, terrain.scale);
        switch (terrain.shape)
        {
            case "hills":
                return height * noise.fractal(x, z, scale, 4);
            case "dunes":
            {
                // Long crests across the wind, bent by the noise, with a soft back and a sharp front.
                var warp = noise.fractal(x, z, scale * 2, 2) * 2.5f;
                var across = (x * 0.8f + z * 0.6f) / scale * MathF.PI + warp;
                var crest = MathF.Pow(1 - MathF.Abs(MathF.Sin(across)), 1.6f);
                return height * (0.7f * crest + 0.3f * noise.fractal(x + 500, z, scale, 3));
            }

            case "islands":
                return height * (noise.fractal(x, z, scale, 4) * 1.8f + 0.15f);
            case "mountains":
            {
                var ridges = 1 - MathF.Abs(noise.fractal(x, z, scale, 5));
                return height * (0.45f * ridges + 0.55f * (z + GroundMap.halfSpan) / (2 * GroundMap.halfSpan)) + 2 * noise.fractal(x, z, 40, 2);
            }

            case "snowfield":
                // Frozen lakes: every hollow below the floor freezes flat.
                return MathF.Max(height * noise.fractal(x, z, scale, 4), -height * 0.2f);
            case "stage":
            case "park":
                return height * noise.fractal(x, z, scale, 2);
            case "bowl":
            {
                // A flat floor as wide as the scale, ringed by a wall too steep to drive up, then high ground.
                var fromFloor = Math.Clamp((MathF.Sqrt((x * x) + (z * z)) - scale) / BowlWallWidth, 0, 1);
                var wall = fromFloor * fromFloor * (3 - (2 * fromFloor));
                // Beyond the wall the land rolls on in hills, so that no camera looks out over a flat plain.
                var hills = wall * height * 0.5f * (noise.fractal(x, z, 140, 3) + 0.6f);
                return (height * wall) + hills + (0.15f * noise.fractal(x, z, 30, 2));
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(terrain), terrain.shape, "no such ground shape");
        }
    }

    /// <summary>The ground rises near the edges, so that nobody drives off the end of the world.</summary>
    private static float rim(float x, float z)
    {
        var edge = GroundMap.halfSpan - MathF.Max(MathF.Abs(x), MathF.Abs(z));
        var t = Math.Clamp(1 - edge / RimWidth, 0, 1);
        return t * t * RimHeight;
    }
}
