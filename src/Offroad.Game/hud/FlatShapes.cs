/*
 * Builds flat meshes at z = 0, shifted by a centre offset. Each shape lists its corners through at
 * and its triangles once, then twoSided adds the reversed copies, so callers need not care which
 * way a shape faces.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>Flat shapes in the XY plane, drawn from both sides, placed by their own offset from the object.</summary>
internal static class FlatShapes
{
    private const int discSegments = 24;

    public static Mesh rect(Vector2 size, Vector2 centre)
    {
        var (x, y) = (size.X / 2, size.Y / 2);
        return twoSided([at(centre, -x, -y), at(centre, x, -y), at(centre, x, y), at(centre, -x, y)], [0, 1, 2, 0, 2, 3]);
    }

    public static Mesh disc(float radius, Vector2 centre)
    {
        var vertices = new List<Vector3> { at(centre, 0, 0) };
        var indices = new List<int>();
        for (var i = 0; i < discSegments; i++)
        {
            var angle = 2 * MathF.PI * i / discSegments;
            vertices.Add(at(centre, MathF.Cos(angle) * radius, MathF.Sin(angle) * radius));
            // Vertex 0 is the centre, so rim point i is vertex i + 1. The remainder closes the
            // fan: at i = 23 the triangle is 0, 24, 1.
            indices.AddRange([0, i + 1, ((i + 1) % discSegments) + 1]);
        }

        return twoSided([.. vertices], [.. indices]);
    }

    /// <summary>A peak standing on the middle of its base line.</summary>
    public static Mesh triangle(float width, float height, Vector2 baseCentre) =>
        twoSided([at(baseCentre, -width / 2, 0), at(baseCentre, width / 2, 0), at(baseCentre, 0, height)], [0, 1, 2]);

    private static Vector3 at(Vector2 centre, float x, float y) => new(centre.X + x, centre.Y + y, 0);

    private static Mesh twoSided(Vector3[] vertices, int[] front)
    {
        var indices = new int[front.Length * 2];
        front.CopyTo(indices, 0);
        // Swapping the last two corners reverses the winding: 0, 1, 2 gains the back face 0, 2, 1.
        for (var i = 0; i < front.Length; i += 3)
            (indices[front.Length + i], indices[front.Length + i + 1], indices[front.Length + i + 2]) = (front[i], front[i + 2], front[i + 1]);
        // Both faces share these vertices, so the back one carries the same -Z normal.
        return new Mesh { Vertices = vertices, Indices = indices, Normals = vertices.Select(_ => -Vector3.UnitZ).ToArray() };
    }
}
