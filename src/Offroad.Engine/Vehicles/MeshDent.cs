using System.Numerics;

namespace Offroad.Engine;

/// <summary>Dents a mesh: the vertices near a point move along a direction, never further than a cap from where they began.</summary>
internal static class MeshDent
{
    /// <summary>Moves each vertex within the radius by up to the depth, less with distance; returns how many moved.</summary>
    public static int Apply(Vector3[] vertices, Vector3[] original, Vector3 point, Vector3 direction, float depth, float radius, float maxOffset)
    {
        var moved = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var distance = Vector3.Distance(vertices[i], point);
            if (distance >= radius)
                continue;
            var reach = 1 - distance * distance / (radius * radius);
            var offset = vertices[i] + direction * (depth * reach * reach) - original[i];
            var length = offset.Length();
            if (length > maxOffset)
                offset *= maxOffset / length;
            vertices[i] = original[i] + offset;
            moved++;
        }

        return moved;
    }

    /// <summary>
    /// How far a vertex may ever move: a share of the mesh's thinnest half-extent, so that no dent
    /// reaches the middle and the body cannot turn inside out.
    /// </summary>
    public static float MaxOffset(Vector3[] vertices, float share)
    {
        if (vertices.Length == 0)
            return 0;
        var min = vertices.Aggregate(Vector3.Min);
        var max = vertices.Aggregate(Vector3.Max);
        var half = (max - min) / 2;
        return share * MathF.Min(half.X, MathF.Min(half.Y, half.Z));
    }
}
