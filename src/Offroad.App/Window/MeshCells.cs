using System.Numerics;

namespace Offroad.App.Window;

/// <summary>
/// Sorts a wide mesh's triangles into square cells on the ground (by each triangle's middle), so that a
/// forest merged into one mesh is still culled piece by piece. A mesh that spans at most two cells stays
/// whole: every piece is a draw call, and a software rasteriser pays for each.
/// </summary>
internal static class MeshCells
{
    public const float CellSize = 75f;

    public static List<int[]> Split(Vector3[] vertices, int[] indices, float cellSize = CellSize)
    {
        var (min, max) = Extent(vertices, indices);
        if (max.X - min.X <= 2 * cellSize && max.Z - min.Z <= 2 * cellSize)
            return [indices];

        var cells = new Dictionary<(int, int), List<int>>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var middle = (vertices[indices[t]] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3;
            var key = ((int)MathF.Floor((middle.X - min.X) / cellSize), (int)MathF.Floor((middle.Z - min.Z) / cellSize));
            if (!cells.TryGetValue(key, out var cell))
                cells[key] = cell = [];
            cell.AddRange([indices[t], indices[t + 1], indices[t + 2]]);
        }

        return [.. cells.Values.Select(c => c.ToArray())];
    }

    private static (Vector3 Min, Vector3 Max) Extent(Vector3[] vertices, int[] indices)
    {
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var i in indices)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        return (min, max);
    }
}
