using System.Numerics;

namespace Offroad.Engine;

/// <summary>A triangle mesh: vertices, triangles as index triples, per-vertex normals and optional colours.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>Three indices per triangle, counter-clockwise seen from outside.</summary>
    public int[] Indices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Color[]? Colors { get; set; }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            var (a, b, c) = (Indices[i], Indices[i + 1], Indices[i + 2]);
            // The cross product's length is twice the triangle's area, which weights the sum.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        Normals = normals;
    }

    /// <summary>A copy that shares no arrays with this mesh.</summary>
    public Mesh Clone() => new()
    {
        Vertices = (Vector3[])Vertices.Clone(),
        Indices = (int[])Indices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Colors = (Color[]?)Colors?.Clone(),
    };
}
