namespace Offroad.App.Window;

/// <summary>
/// Splits a triangle list into parts of at most a given number of vertices each, since the GPU meshes
/// index with 16 bits. Each part lists the source vertices it uses and its triangles in its own numbering.
/// </summary>
internal static class MeshParts
{
    public const int MaxVertices = ushort.MaxValue;

    public sealed record Part(int[] SourceVertices, int[] Indices);

    public static List<Part> Split(int[] indices, int vertexCount, int maxVertices = MaxVertices)
    {
        if (vertexCount <= maxVertices)
            return [new Part([.. Enumerable.Range(0, vertexCount)], indices)];
        return Compact(indices, maxVertices);
    }

    /// <summary>Parts holding only the vertices their triangles use: for a cell of a bigger mesh.</summary>
    public static List<Part> Compact(int[] indices, int maxVertices = MaxVertices)
    {
        var parts = new List<Part>();
        var map = new Dictionary<int, int>();
        var sources = new List<int>();
        var local = new List<int>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
                fresh += map.ContainsKey(indices[t + k]) ? 0 : 1;
            if (sources.Count + fresh > maxVertices)
            {
                parts.Add(new Part([.. sources], [.. local]));
                map.Clear();
                sources.Clear();
                local.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + k];
                if (!map.TryGetValue(source, out var index))
                {
                    index = sources.Count;
                    map[source] = index;
                    sources.Add(source);
                }

                local.Add(index);
            }
        }

        if (local.Count > 0)
            parts.Add(new Part([.. sources], [.. local]));
        return parts;
    }
}
