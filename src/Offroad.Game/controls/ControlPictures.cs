using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>Flat see-through pictures of the controls in the camera's XY plane, drawn from either side.</summary>
internal static class ControlPictures
{
    private const int wheelSegments = 32;

    public static void show(GameObject picture, Mesh mesh, Color colour)
    {
        picture.AddComponent<MeshFilter>().Mesh = mesh;
        picture.AddComponent<MeshRenderer>().Material = new Material { Color = colour, Transparent = true };
    }

    public static Mesh panel(Vector2 size)
    {
        var (x, y) = (size.X / 2, size.Y / 2);
        return doubleSided([new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0)], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A convex outline, filled, its points in order around it.</summary>
    public static Mesh polygon(params Vector2[] outline)
    {
        var triangles = new List<int>();
        for (var i = 1; i < outline.Length - 1; i++)
            triangles.AddRange([0, i, i + 1]);
        return doubleSided([.. outline.Select(p => new Vector3(p, 0))], [.. triangles]);
    }

    /// <summary>A rim with one spoke up from the hub, so that its turn can be seen.</summary>
    public static Mesh wheel(float radius)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var inner = radius * 0.78f;
        for (var i = 0; i < wheelSegments; i++)
        {
            var angle = 2 * MathF.PI * i / wheelSegments;
            var along = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            vertices.Add(along * radius);
            vertices.Add(along * inner);
            var (outerNow, innerNow) = (2 * i, (2 * i) + 1);
            var (outerNext, innerNext) = (2 * ((i + 1) % wheelSegments), (2 * ((i + 1) % wheelSegments)) + 1);
            triangles.AddRange([outerNow, outerNext, innerNext, outerNow, innerNext, innerNow]);
        }

        var hub = vertices.Count;
        var half = radius * 0.08f;
        vertices.AddRange([new(-half, -half, 0), new(half, -half, 0), new(half, inner, 0), new(-half, inner, 0)]);
        triangles.AddRange([hub, hub + 1, hub + 2, hub, hub + 2, hub + 3]);
        return doubleSided([.. vertices], [.. triangles]);
    }

    private static Mesh doubleSided(Vector3[] front, int[] triangles)
    {
        var vertices = front.Concat(front).ToArray();
        var indices = new int[triangles.Length * 2];
        for (var i = 0; i < triangles.Length; i += 3)
        {
            (indices[i], indices[i + 1], indices[i + 2]) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var back = triangles.Length + i;
            (indices[back], indices[back + 1], indices[back + 2]) = (triangles[i] + front.Length, triangles[i + 2] + front.Length, triangles[i + 1] + front.Length);
        }

        // The first copy turns its face to +Z, the reversed one to -Z, where the camera is.
        var normals = front.Select(_ => Vector3.UnitZ).Concat(front.Select(_ => -Vector3.UnitZ)).ToArray();
        return new Mesh { Vertices = vertices, Indices = indices, Normals = normals };
    }
}
