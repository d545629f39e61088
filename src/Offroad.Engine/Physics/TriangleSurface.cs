using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Offroad.Engine;

/// <summary>Static triangle shapes from vertices and indices; a triangle faces the side its normal (b−a)×(c−a) points to.</summary>
internal static class TriangleSurface
{
    public static void CreateShapes(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 placement, List<RigidBodyShape> into)
    {
        if (indices.Length == 0)
            return;
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            placed[i] = Vector3.Transform(vertices[i], placement).ToJitter();
        // Degenerate triangles (slivers of a procedural mesh) are dropped rather than failing the whole mesh.
        var mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    /// <summary>Null when the indices make whole triangles over the vertices, else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            return $"{indices.Length} indices do not make whole triangles";
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                return $"index {index} is outside the {vertices.Length} vertices";
        }

        return null;
    }
}
