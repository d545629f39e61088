using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// The drawn surface of a height field: square chunks of the grid (small enough for 16-bit indices and
/// for skipping what the camera does not see), coloured by height and slope from the scene's palette.
/// Each chunk comes in levels of detail taking every sample, every second or every fourth: the far
/// ground costs a sixteenth of its triangles. A coarse level lies at the lowest height round each of
/// its samples, so that roads laid just above the ground still show over it, and hangs a skirt from
/// its rim over the cracks beside a finer neighbour.
/// </summary>
internal static class TerrainMeshes
{
    public const int ChunkCells = 16;

    // How wide the noise picture is laid for the broad patches.
    private const float PatchMetres = 53f;

    /// <summary>Samples skipped per step of each level, nearest first.</summary>
    public static readonly int[] Steps = [1, 2, 4];

    // Slopes steeper than these (the normal's upward part) start to show rock, and are all rock.
    private const float RockFrom = 0.9f;
    private const float RockFull = 0.72f;

    /// <summary>Chunks a side of a block.</summary>
    public const int BlockChunks = 2;

    /// <summary>A chunk's levels of detail, finest first, and the middle of its ground in the field's space.</summary>
    public sealed record Chunk(Vector3 Centre, Mesh[] Levels);

    /// <summary>
    /// A square of up to <see cref="BlockChunks"/> chunks a side, with each coarse level of all of them as one
    /// mesh too: a block whose chunks all stand at the same coarse level is one draw instead of several, and a
    /// software GL pays for every draw as for a few hundred triangles.
    /// </summary>
    /// <param name="Merged">By level; none for the finest, which is never drawn for a whole block.</param>
    public sealed record Block(Chunk[] Chunks, Mesh?[] Merged);

    public static List<Chunk> Build(HeightField field, SceneLighting palette, TerrainPaint? paint = null)
    {
        var painted = paint != null && paint.Colors.GetLength(0) == field.SamplesX && paint.Colors.GetLength(1) == field.SamplesZ ? paint.Colors : null;
        var chunks = new List<Chunk>();
        for (var x0 = 0; x0 < field.SamplesX - 1; x0 += ChunkCells)
        {
            for (var z0 = 0; z0 < field.SamplesZ - 1; z0 += ChunkCells)
            {
                var (x1, z1) = (Math.Min(x0 + ChunkCells, field.SamplesX - 1), Math.Min(z0 + ChunkCells, field.SamplesZ - 1));
                var levels = Steps.Select(step => Level(field, palette, painted, (x0, z0, x1, z1), step)).ToArray();
                var centre = new Vector3((x0 + x1) * field.CellSize / 2, field.Sample((x0 + x1) / 2, (z0 + z1) / 2), (z0 + z1) * field.CellSize / 2);
                chunks.Add(new Chunk(centre, levels));
            }
        }

        return chunks;
    }

    /// <summary>The chunks gathered in blocks, as <see cref="Build"/> lists them: across the field's X, then its Z.</summary>
    public static List<Block> Blocks(HeightField field, List<Chunk> chunks)
    {
        // As Build cuts them: a chunk every ChunkCells cells, the last one shorter.
        var alongZ = (field.SamplesZ - 1 + ChunkCells - 1) / ChunkCells;
        var alongX = chunks.Count / alongZ;
        var blocks = new List<Block>();
        for (var x0 = 0; x0 < alongX; x0 += BlockChunks)
        {
            for (var z0 = 0; z0 < alongZ; z0 += BlockChunks)
            {
                var members = new List<Chunk>();
                for (var x = x0; x < Math.Min(x0 + BlockChunks, alongX); x++)
                {
                    for (var z = z0; z < Math.Min(z0 + BlockChunks, alongZ); z++)
                        members.Add(chunks[(x * alongZ) + z]);
                }

                var merged = new Mesh?[Steps.Length];
                for (var level = 1; level < Steps.Length; level++)
                    merged[level] = Merge(members.Select(c => c.Levels[level]));
                blocks.Add(new Block([.. members], merged));
            }
        }

        return blocks;
    }

    /// <summary>The level of detail for a chunk whose middle is this far from the camera.</summary>
    public static int LevelAt(float distance) => distance < 210 ? 0 : distance < 420 ? 1 : 2;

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

    private static Mesh Level(HeightField field, SceneLighting palette, Color[,]? painted, (int X0, int Z0, int X1, int Z1) span, int step)
    {
        var xs = Samples(span.X0, span.X1, step);
        var zs = Samples(span.Z0, span.Z1, step);
        var columns = zs.Length;
        var vertices = new List<Vector3>(xs.Length * columns);
        var normals = new List<Vector3>(vertices.Capacity);
        var colours = new List<Color>(vertices.Capacity);
        foreach (var x in xs)
        {
            foreach (var z in zs)
            {
                var height = field.Sample(x, z);
                vertices.Add(new Vector3(x * field.CellSize, step == 1 ? height : LowestAround(field, x, z, step), z * field.CellSize));
                normals.Add(SampleNormal(field, x, z));
                var colour = painted != null ? Grained(painted[x, z], x, z) : ColourAt(height, normals[^1].Y, x, z, palette);
                colours.Add(Patched(colour, vertices[^1]));
            }
        }

        var indices = new List<int>((xs.Length - 1) * (columns - 1) * 6);
        for (var x = 0; x < xs.Length - 1; x++)
        {
            for (var z = 0; z < columns - 1; z++)
            {
                int a = (x * columns) + z, b = a + 1, c = a + columns, d = c + 1;
                // Outward (up) by the engine's winding, as the height field's own triangles.
                indices.AddRange([a, b, c, c, b, d]);
            }
        }

        if (step > 1)
            Skirt(vertices, normals, colours, indices, xs.Length, columns, step * field.CellSize * 1.5f);
        return new Mesh { Vertices = [.. vertices], Normals = [.. normals], Colors = [.. colours], Indices = [.. indices] };
    }

    private static Mesh Merge(IEnumerable<Mesh> meshes)
    {
        var (vertices, normals, colours, indices) = (new List<Vector3>(), new List<Vector3>(), new List<Color>(), new List<int>());
        foreach (var mesh in meshes)
        {
            indices.AddRange(mesh.Indices.Select(i => i + vertices.Count));
            vertices.AddRange(mesh.Vertices);
            normals.AddRange(mesh.Normals);
            colours.AddRange(mesh.Colors!);
        }

        return new Mesh { Vertices = [.. vertices], Normals = [.. normals], Colors = [.. colours], Indices = [.. indices] };
    }

    /// <summary>Every step-th sample from first to last, and the last whatever the step.</summary>
    private static int[] Samples(int first, int last, int step)
    {
        var samples = new List<int>();
        for (var i = first; i < last; i += step)
            samples.Add(i);
        samples.Add(last);
        return [.. samples];
    }

    private static float LowestAround(HeightField field, int x, int z, int step)
    {
        var lowest = float.MaxValue;
        for (var i = Math.Max(x - step + 1, 0); i <= Math.Min(x + step - 1, field.SamplesX - 1); i++)
        {
            for (var j = Math.Max(z - step + 1, 0); j <= Math.Min(z + step - 1, field.SamplesZ - 1); j++)
                lowest = MathF.Min(lowest, field.Sample(i, j));
        }

        return lowest;
    }

    /// <summary>A wall hanging down from the grid's rim, facing out, in the ground's colours.</summary>
    private static void Skirt(List<Vector3> vertices, List<Vector3> normals, List<Color> colours, List<int> indices, int rows, int columns, float depth)
    {
        var rim = new List<int>();
        for (var z = 0; z < columns; z++)
            rim.Add(z);
        for (var x = 1; x < rows; x++)
            rim.Add((x * columns) + columns - 1);
        for (var z = columns - 2; z >= 0; z--)
            rim.Add(((rows - 1) * columns) + z);
        for (var x = rows - 2; x >= 0; x--)
            rim.Add(x * columns);

        var middle = (vertices[0] + vertices[^1]) / 2;
        for (var k = 0; k + 1 < rim.Count; k++)
        {
            var (top, next) = (rim[k], rim[k + 1]);
            var below = vertices.Count;
            foreach (var corner in (int[])[top, next])
            {
                vertices.Add(vertices[corner] - new Vector3(0, depth, 0));
                normals.Add(normals[corner]);
                colours.Add(colours[corner]);
            }

            var face = Vector3.Cross(vertices[below] - vertices[top], vertices[next] - vertices[top]);
            var outward = Vector3.Dot(face, (vertices[top] with { Y = 0 }) - (middle with { Y = 0 })) > 0;
            indices.AddRange(outward ? [top, below, next, next, below, below + 1] : [top, next, below, next, below + 1, below]);
        }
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

    /// <summary>
    /// Broad patches over tens of metres from the noise picture, which the shader's fine grain goes over:
    /// worked out once here rather than by a texture read for every vertex of every frame.
    /// </summary>
    private static Color Patched(Color colour, Vector3 at)
    {
        var patch = 0.88f + (0.24f * NoiseTexture.Sample(at.X / PatchMetres, at.Z / PatchMetres));
        return new Color(colour.R * patch, colour.G * patch, colour.B * patch);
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
