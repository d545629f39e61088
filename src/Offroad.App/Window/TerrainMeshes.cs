using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// The drawn surface of a height field: square chunks of the grid (small enough for 16-bit indices and
/// for skipping what the camera does not see), coloured by height and slope from the scene's palette.
/// </summary>
internal static class TerrainMeshes
{
    public const int ChunkCells = 64;

    // Slopes steeper than these (the normal's upward part) start to show rock, and are all rock.
    private const float RockFrom = 0.9f;
    private const float RockFull = 0.72f;

    public static List<Mesh> Build(HeightField field, SceneLighting palette, TerrainPaint? paint = null)
    {
        var painted = paint != null && paint.Colors.GetLength(0) == field.SamplesX && paint.Colors.GetLength(1) == field.SamplesZ ? paint.Colors : null;
        var chunks = new List<Mesh>();
        for (var x0 = 0; x0 < field.SamplesX - 1; x0 += ChunkCells)
        {
            for (var z0 = 0; z0 < field.SamplesZ - 1; z0 += ChunkCells)
                chunks.Add(Chunk(field, palette, painted, x0, z0, Math.Min(x0 + ChunkCells, field.SamplesX - 1), Math.Min(z0 + ChunkCells, field.SamplesZ - 1)));
        }

        return chunks;
    }

    /// <summary>The ground's colour at a sample: low to high colour with height, rock on steep slopes, a little grain.</summary>
    public static Color ColourAt(float height, float normalUp, int sampleX, int sampleZ, SceneLighting palette)
    {
        var high = Math.Clamp((height - palette.LowHeight) / Math.Max(palette.HighHeight - palette.LowHeight, 0.01f), 0, 1);
        var ground = Mix(palette.GroundLow, palette.GroundHigh, high);
        var rock = Math.Clamp((RockFrom - normalUp) / (RockFrom - RockFull), 0, 1);
        return Grained(Mix(ground, palette.Rock, rock), sampleX, sampleZ);
    }

    private static Color Grained(Color colour, int sampleX, int sampleZ)
    {
        var grain = 0.94f + 0.12f * Grain(sampleX, sampleZ);
        return new Color(colour.R * grain, colour.G * grain, colour.B * grain);
    }

    private static Mesh Chunk(HeightField field, SceneLighting palette, Color[,]? painted, int x0, int z0, int x1, int z1)
    {
        var columns = z1 - z0 + 1;
        var count = (x1 - x0 + 1) * columns;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var colours = new Color[count];
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var i = ((x - x0) * columns) + (z - z0);
                var (lx, lz) = (x * field.CellSize, z * field.CellSize);
                var height = field.Sample(x, z);
                vertices[i] = new Vector3(lx, height, lz);
                normals[i] = SampleNormal(field, x, z);
                colours[i] = painted != null ? Grained(painted[x, z], x, z) : ColourAt(height, normals[i].Y, x, z, palette);
            }
        }

        var indices = new List<int>((x1 - x0) * (z1 - z0) * 6);
        for (var x = 0; x < x1 - x0; x++)
        {
            for (var z = 0; z < z1 - z0; z++)
            {
                int a = (x * columns) + z, b = a + 1, c = a + columns, d = c + 1;
                // Outward (up) by the engine's winding, as the height field's own triangles.
                indices.AddRange([a, b, c, c, b, d]);
            }
        }

        return new Mesh { Vertices = vertices, Normals = normals, Colors = colours, Indices = [.. indices] };
    }

    /// <summary>The normal from the neighbouring samples, smooth across cells.</summary>
    private static Vector3 SampleNormal(HeightField field, int x, int z)
    {
        var left = field.Sample(Math.Max(x - 1, 0), z);
        var right = field.Sample(Math.Min(x + 1, field.SamplesX - 1), z);
        var back = field.Sample(x, Math.Max(z - 1, 0));
        var front = field.Sample(x, Math.Min(z + 1, field.SamplesZ - 1));
        var spanX = (Math.Min(x + 1, field.SamplesX - 1) - Math.Max(x - 1, 0)) * field.CellSize;
        var spanZ = (Math.Min(z + 1, field.SamplesZ - 1) - Math.Max(z - 1, 0)) * field.CellSize;
        return Vector3.Normalize(new Vector3(-(right - left) / spanX, 1, -(front - back) / spanZ));
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    /// <summary>A fixed pseudo-random 0..1 per sample, so the ground is not one flat colour.</summary>
    private static float Grain(int x, int z)
    {
        var h = unchecked((uint)((x * 73856093) ^ (z * 19349663)));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
