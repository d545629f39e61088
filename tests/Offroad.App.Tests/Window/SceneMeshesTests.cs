/*
 * Checks, without a window, the geometry and ground noise that the renderer works out on the CPU.
 * Grid supplies bare index lists for the splitting tests, and Hills a height field for the terrain
 * tests. Where a mesh is cut up or merged, the test flattens the result back into triangles and
 * compares them with the source, so that a lost, doubled or altered triangle shows. The remaining
 * tests check heights, facings, colours and wheel poses against values worked out by hand.
 */
using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;

namespace Offroad.App.Tests.Window;

/// <summary>The meshes the renderer makes for itself: split for 16-bit indices, the terrain's colours and chunks, the wheels' pose.</summary>
public sealed class SceneMeshesTests
{
    [Fact]
    public void A_big_mesh_splits_into_parts_that_keep_every_triangle()
    {
        // 90,000 vertices, more than the 65,536 that a 16-bit index can reach.
        var (vertices, indices) = Grid(300, 300);
        var parts = MeshParts.Split(indices, vertices, maxVertices: 10_000);

        Assert.True(parts.Count > 1);
        Assert.All(parts, p => Assert.True(p.SourceVertices.Length <= 10_000));
        // A part's indices count within that part, and SourceVertices leads them back to the whole
        // mesh. The comparison keeps the order, so triangles may be neither shuffled nor turned.
        var rebuilt = parts.SelectMany(p => p.Indices.Select(i => p.SourceVertices[i])).ToArray();
        Assert.Equal(indices, rebuilt);
        var (few, small) = Grid(200, 200);
        // 40,000 vertices fit the default limit, so the very same index array must come back, not
        // a copy.
        Assert.Same(small, Assert.Single(MeshParts.Split(small, few)).Indices);
    }

    [Fact]
    public void A_wide_mesh_sorts_its_triangles_into_ground_cells_and_a_small_one_stays_whole()
    {
        var (count, indices) = Grid(101, 101);
        // Points 2 m apart, 101 a side, span 200 m. Cells of 25 m then make 8 by 8, the 64
        // expected below. The whole-number division i / 101 gives the row.
        var vertices = Enumerable.Range(0, count).Select(i => new Vector3(i % 101 * 2f, MathF.Sin(i), i / 101 * 2f)).ToArray();
        var cells = MeshCells.Split(vertices, indices, cellSize: 25);

        Assert.Equal(64, cells.Count);
        // Sorting the triangles removes the order of the cells, while the corners inside each
        // triangle must keep theirs.
        var triangles = cells.SelectMany(c => c.Chunk(3).Select(t => (t[0], t[1], t[2]))).Order().ToArray();
        Assert.Equal(indices.Chunk(3).Select(t => (t[0], t[1], t[2])).Order(), triangles);
        foreach (var cell in cells)
        {
            var xs = cell.Select(i => vertices[i].X).ToArray();
            var zs = cell.Select(i => vertices[i].Z).ToArray();
            // A triangle goes whole into one cell and may stick out by its own 2 m side, so 25 m
            // becomes 27.
            Assert.True(xs.Max() - xs.Min() <= 27 && zs.Max() - zs.Min() <= 27, "a cell spans more than one cell and a triangle");
        }

        // The whole 200 m mesh is smaller than one 500 m cell and must come back as the same
        // array.
        Assert.Same(indices, Assert.Single(MeshCells.Split(vertices, indices, cellSize: 500)));
    }

    [Fact]
    public void Terrain_chunks_cover_the_field_within_16_bit_indices_and_lie_on_its_heights()
    {
        var field = Hills();
        var chunks = TerrainMeshes.Build(field, new SceneLighting());
        var finest = chunks.Select(c => c.Levels[0]).ToList();

        // 151 samples bound 150 cells a side, with two triangles each. The exact count also rules
        // out skirts on the finest level.
        Assert.Equal(150 * 150 * 2, finest.Sum(c => c.Indices.Length / 3));
        Assert.All(chunks.SelectMany(c => c.Levels), c => Assert.True(c.Vertices.Length <= MeshParts.MaxVertices));
        foreach (var v in finest.SelectMany(c => c.Vertices))
            Assert.Equal(field.HeightAt(v.X, v.Z), v.Y, 3);
        Assert.All(finest.SelectMany(c => c.Normals), n => Assert.True(n.Y > 0));
    }

    /// <summary>
    /// Cells are one fewer than samples: 150 by 150, 150 by 99 and 39 by 16, so oblong and small
    /// fields are covered too.
    /// </summary>
    [Theory]
    [InlineData(151, 151)]
    [InlineData(151, 100)]
    [InlineData(40, 17)]
    public void Terrain_blocks_hold_every_chunk_once_with_its_neighbours_and_merge_their_coarse_levels_whole(int samplesX, int samplesZ)
    {
        var field = Hills(samplesX, samplesZ);
        var chunks = TerrainMeshes.Build(field, new SceneLighting());
        var blocks = TerrainMeshes.Blocks(field, chunks);

        Assert.Equal(chunks.Count, blocks.Sum(b => b.Chunks.Length));
        // With the sum above, this rules out a chunk that sits in two blocks: the sum would still
        // count it twice, the distinct count once.
        Assert.Equal(chunks.Count, blocks.SelectMany(b => b.Chunks).Distinct().Count());
        var chunkMetres = TerrainMeshes.ChunkCells * field.CellSize;
        foreach (var block in blocks)
        {
            var centres = block.Chunks.Select(c => c.Centre).ToArray();
            // The centres of n chunks in a row lie n - 1 chunk widths apart, so a spread of n
            // widths or more means a gap or a stray chunk.
            Assert.True(centres.Max(c => c.X) - centres.Min(c => c.X) < TerrainMeshes.BlockChunks * chunkMetres, "a block's chunks are not side by side");
            Assert.True(centres.Max(c => c.Z) - centres.Min(c => c.Z) < TerrainMeshes.BlockChunks * chunkMetres, "a block's chunks are not side by side");
            // The finest level is not merged, so its slot stays null and the loop starts at 1.
            Assert.Null(block.Merged[0]);
            for (var level = 1; level < TerrainMeshes.Steps.Length; level++)
            {
                var merged = Assert.IsType<Mesh>(block.Merged[level]);
                // Merging may reorder triangles, so both sides are sorted; each triangle is
                // compared by its corner positions, because the indices differ after a merge.
                var triangles = block.Chunks.SelectMany(c => Corners(c.Levels[level])).Order().ToArray();
                Assert.Equal(triangles, Corners(merged).Order().ToArray());
            }
        }
    }

    [Fact]
    public void Coarse_terrain_levels_stay_under_the_ground_and_hang_outward_skirts_over_the_cracks()
    {
        var field = Hills();
        var chunk = TerrainMeshes.Build(field, new SceneLighting())[5];
        // The lowest point of the chunk's finest ground. A skirt has to reach more than 5 m below
        // it, which no surface vertex of the chunk would.
        var rimTop = chunk.Levels[0].Vertices.Min(v => v.Y);
        var (min, max) = (chunk.Levels[0].Vertices.Aggregate(Vector3.Min), chunk.Levels[0].Vertices.Aggregate(Vector3.Max));
        var middle = (min + max) / 2;

        for (var level = 1; level < chunk.Levels.Length; level++)
        {
            var mesh = chunk.Levels[level];
            // Fewer than two thirds of the finer level's indices: after a level with 900, the next
            // must have under 600.
            Assert.True(mesh.Indices.Length * 3 < chunk.Levels[level - 1].Indices.Length * 2, $"level {level} is not coarser");
            // Roads lie a little above the finest ground: a coarse level must not rise over it.
            Assert.All(mesh.Vertices, v => Assert.True(v.Y <= field.HeightAt(v.X, v.Z) + 1e-3f, $"level {level} rises over the ground at {v}"));
            Assert.True(mesh.Vertices.Min(v => v.Y) < rimTop - 5, "no skirt hangs below the rim");
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
                var face = Vector3.Cross(b - a, c - a);
                var outward = ((a + b + c) / 3) - middle;
                // Surface triangles pass by facing up, with the normal less than 60° from
                // vertical. Skirt triangles pass by facing away from the chunk's middle, seen from
                // above. A skirt wound the wrong way fails both.
                var facing = face.Y > 0.5f * face.Length() || Vector3.Dot(face with { Y = 0 }, outward with { Y = 0 }) > 0;
                Assert.True(facing, $"level {level} triangle {t / 3} faces neither up nor out");
            }
        }
    }

    [Fact]
    public void Ground_takes_its_colour_from_height_and_turns_to_rock_on_steep_slopes()
    {
        var palette = new SceneLighting
        {
            GroundLow = new Color(0, 1, 0), GroundHigh = new Color(1, 1, 1), Rock = new Color(0.5f, 0.3f, 0.1f), LowHeight = 0, HighHeight = 10,
        };
        // -5 lies below LowHeight and 20 above HighHeight, so each should give its end colour
        // nearly pure. The steep case keeps the low height and lowers only the second argument, so
        // rock can come only from the slope.
        var low = TerrainMeshes.ColourAt(-5, 1, 3, 4, palette);
        var high = TerrainMeshes.ColourAt(20, 1, 3, 4, palette);
        var steep = TerrainMeshes.ColourAt(-5, 0.5f, 3, 4, palette);

        Assert.True(low.G > 0.9f && low.R < 0.05f, $"low ground {low}");
        Assert.True(high.R > 0.9f && high.B > 0.9f, $"high ground {high}");
        // Rock has red over green over blue, while the low ground is pure green, so this order
        // tells them apart.
        Assert.True(steep.R > steep.G && steep.G > steep.B && steep.R < 0.6f, $"rock {steep}");
    }

    [Theory]
    [InlineData(10, 20)]
    [InlineData(0, 0)]
    [InlineData(255, 255)]
    public void The_ground_patches_read_the_noise_as_the_GL_does_and_tile_without_a_seam(int x, int y)
    {
        const int size = NoiseTexture.Size;
        // Texel centres lie half a texel in, so a sample there blends in no neighbour.
        static float centre(int texel) => (texel + 0.5f) / size;

        // At a texel's centre its own value; one picture over, the same; halfway to the next texel, their mean.
        Assert.Equal(NoiseTexture.Value(x, y), NoiseTexture.Sample(centre(x), centre(y)), 4);
        Assert.Equal(NoiseTexture.Value(x, y), NoiseTexture.Sample(centre(x) + 3, centre(y) - 2), 4);
        // Wraps from the last column to the first, so the mean is checked across the picture's
        // edge as well.
        var next = (x + 1) % size;
        Assert.Equal((NoiseTexture.Value(x, y) + NoiseTexture.Value(next, y)) / 2, NoiseTexture.Sample(centre(x) + (0.5f / size), centre(y)), 4);
    }

    [Fact]
    public void A_wheel_steered_right_points_right_and_a_forward_spin_rolls_its_top_forwards()
    {
        var heading = Rotations.FromEuler(0, 0, 0);
        var straight = new WheelState(true, 0, 0, 0, Vector3.Zero, new Vector3(1, 0.5f, 2), 0);
        var steered = WheelMesh.Placement(straight with { SteerAngle = 30 }, heading, 0.4f, 0.3f);
        var rolling = WheelMesh.Placement(straight with { SpinAngle = 0.5f }, heading, 0.4f, 0.3f);

        // The wheel's forward axis turns towards +X for a positive angle, and its X share is sin
        // 30°, or 0.5.
        var pointing = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, steered));
        Assert.Equal(MathF.Sin(MathF.PI / 6), pointing.X, 3);
        // The top sits 0.4 m above the hub, so half a radian of spin carries it 0.4 × sin 0.5,
        // about 0.19 m, forwards. Spinning the other way would make Z negative.
        var top = Vector3.Transform(Vector3.UnitY, rolling) - straight.Center;
        Assert.True(top.Z > 0.15f, $"the top moved to {top}");
        Assert.Equal(straight.Center, Vector3.Transform(Vector3.Zero, steered));
    }

    [Fact]
    public void The_wheel_mesh_faces_outwards_by_the_engine_winding()
    {
        var wheel = WheelMesh.Build();
        for (var t = 0; t < wheel.Indices.Length; t += 3)
        {
            var (a, b, c) = (wheel.Vertices[wheel.Indices[t]], wheel.Vertices[wheel.Indices[t + 1]], wheel.Vertices[wheel.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // The wheel is built around the origin, so the way from there to a triangle's middle
            // serves as outwards.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    /// <summary>Each triangle's corners, as text that compares whole.</summary>
    private static IEnumerable<string> Corners(Mesh mesh) =>
        Enumerable.Range(0, mesh.Indices.Length / 3).Select(t => string.Join(';', Enumerable.Range(0, 3).Select(k => mesh.Vertices[mesh.Indices[(t * 3) + k]])));

    /// <summary>Rolling ground of 8 m cells, 1,200 m a side by default.</summary>
    internal static HeightField Hills(int samplesX = 151, int samplesZ = 151)
    {
        var heights = new float[samplesX, samplesZ];
        for (var x = 0; x < samplesX; x++)
        {
            // The two waves add up to heights between -5 and 5 m, with different periods along X
            // and Z.
            for (var z = 0; z < samplesZ; z++)
                heights[x, z] = (MathF.Sin(x * 0.1f) * 3) + (MathF.Cos(z * 0.37f) * 2);
        }

        return new HeightField(heights, 8);
    }

    /// <summary>
    /// Gives only a vertex count and indices, since splitting by count needs no positions; the cell
    /// test lays its own over them.
    /// </summary>
    private static (int Vertices, int[] Indices) Grid(int columns, int rows)
    {
        var indices = new List<int>();
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < columns - 1; c++)
            {
                var a = (r * columns) + c;
                // Two triangles to a cell, sharing the diagonal. With 300 columns the first cell
                // gives 0, 1, 300 and 1, 301, 300, both wound the same way.
                indices.AddRange([a, a + 1, a + columns, a + 1, a + columns + 1, a + columns]);
            }
        }

        return (columns * rows, [.. indices]);
    }
}
