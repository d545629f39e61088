using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// Terrain heights on a square grid: heights[x, z] in metres at (x · cellSize, z · cellSize) from the
/// field's corner, which sits at its object's position. Queries take local x and z and clamp to the edge.
/// </summary>
public sealed class HeightField
{
    private readonly float[,] heights;

    public HeightField(float[,] heights, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2)
            throw new ArgumentException("a height field needs at least 2 × 2 samples", nameof(heights));
        CellSize = Collider.Positive(cellSize, nameof(cellSize));
        this.heights = (float[,])heights.Clone();
    }

    public float CellSize { get; }

    public int SamplesX => heights.GetLength(0);

    public int SamplesZ => heights.GetLength(1);

    public float SizeX => (SamplesX - 1) * CellSize;

    public float SizeZ => (SamplesZ - 1) * CellSize;

    public float Sample(int x, int z) => heights[x, z];

    /// <summary>Height at a local point, interpolated bilinearly between the four samples around it.</summary>
    public float HeightAt(float x, float z)
    {
        var (ix, iz, fx, fz) = Cell(x, z);
        var h00 = heights[ix, iz];
        var h10 = heights[ix + 1, iz];
        var h01 = heights[ix, iz + 1];
        var h11 = heights[ix + 1, iz + 1];
        return Lerp(Lerp(h00, h10, fx), Lerp(h01, h11, fx), fz);
    }

    /// <summary>Unit up-facing normal of the bilinear surface at a local point.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        var (ix, iz, fx, fz) = Cell(x, z);
        var h00 = heights[ix, iz];
        var h10 = heights[ix + 1, iz];
        var h01 = heights[ix, iz + 1];
        var h11 = heights[ix + 1, iz + 1];
        var slopeX = Lerp(h10 - h00, h11 - h01, fz) / CellSize;
        var slopeZ = Lerp(h01 - h00, h11 - h10, fx) / CellSize;
        return Vector3.Normalize(new Vector3(-slopeX, 1, -slopeZ));
    }

    /// <summary>The grid as triangles in local space, two per cell, facing up.</summary>
    internal (Vector3[] Vertices, int[] Indices) Triangulate()
    {
        var vertices = new Vector3[SamplesX * SamplesZ];
        for (var x = 0; x < SamplesX; x++)
        {
            for (var z = 0; z < SamplesZ; z++)
                vertices[Index(x, z)] = new Vector3(x * CellSize, heights[x, z], z * CellSize);
        }

        var indices = new int[(SamplesX - 1) * (SamplesZ - 1) * 6];
        var next = 0;
        for (var x = 0; x < SamplesX - 1; x++)
        {
            for (var z = 0; z < SamplesZ - 1; z++)
            {
                int a = Index(x, z), b = Index(x, z + 1), c = Index(x + 1, z), d = Index(x + 1, z + 1);
                // (b−a)×(c−a) points up for this order, and likewise for (c, b, d).
                indices[next++] = a;
                indices[next++] = b;
                indices[next++] = c;
                indices[next++] = c;
                indices[next++] = b;
                indices[next++] = d;
            }
        }

        return (vertices, indices);
    }

    private int Index(int x, int z) => (x * SamplesZ) + z;

    private (int X, int Z, float Fx, float Fz) Cell(float x, float z)
    {
        var gx = Math.Clamp(x / CellSize, 0, SamplesX - 1);
        var gz = Math.Clamp(z / CellSize, 0, SamplesZ - 1);
        var ix = Math.Min((int)gx, SamplesX - 2);
        var iz = Math.Min((int)gz, SamplesZ - 2);
        return (ix, iz, gx - ix, gz - iz);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
