using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Collects many small coloured shapes into one mesh, so that a whole wood draws in a few calls.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Color> colours = [];
    private readonly List<int> indices = [];

    /// <summary>A cone (or, with a top radius, a truncated one) of flat faces standing on its base.</summary>
    public void cone(Vector3 basePoint, float radius, float height, int sides, Color colour, float topRadius = 0, float turn = 0)
    {
        for (var i = 0; i < sides; i++)
        {
            var (a0, a1) = (turn + i * MathF.Tau / sides, turn + (i + 1) * MathF.Tau / sides);
            var (d0, d1) = (new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)));
            var top = basePoint + Vector3.UnitY * height;
            // A pointed cone's sides meet at the tip: a quad there would spend half its triangles on nothing.
            if (topRadius == 0)
                triangle(basePoint + d0 * radius, top, basePoint + d1 * radius, colour);
            else
                quad(basePoint + d0 * radius, top + d0 * topRadius, top + d1 * topRadius, basePoint + d1 * radius, colour);
        }
    }

    /// <summary>A box turned about the vertical, its corners nudged by <paramref name="roughness"/> so that rocks are not cubes.</summary>
    public void box(Vector3 centre, Vector3 size, float yawDegrees, Color colour, GameRandom? roughness = null)
    {
        var rotation = Rotations.FromEuler(0, yawDegrees, 0);
        var h = size / 2;
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            if (roughness != null)
                corner *= new Vector3(roughness.Range(0.7f, 1.1f), roughness.Range(0.7f, 1.1f), roughness.Range(0.7f, 1.1f));
            corners[i] = centre + Vector3.Transform(corner, rotation);
        }

        // Faces counter-clockwise seen from outside: bottom, top, left, right, back, front.
        int[][] faces = [[0, 1, 5, 4], [2, 6, 7, 3], [0, 4, 6, 2], [1, 3, 7, 5], [0, 2, 3, 1], [4, 5, 7, 6]];
        foreach (var f in faces)
            quad(corners[f[0]], corners[f[1]], corners[f[2]], corners[f[3]], colour);
    }

    /// <summary>A flat-lit quad; the corners go counter-clockwise seen from the side it faces.</summary>
    public void quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        var first = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        colours.AddRange([colour, colour, colour, colour]);
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    /// <summary>A flat-lit triangle, counter-clockwise seen from the side it faces.</summary>
    public void triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        var first = vertices.Count;
        vertices.AddRange([a, b, c]);
        colours.AddRange([colour, colour, colour]);
        indices.AddRange([first, first + 1, first + 2]);
    }

    public Mesh build()
    {
        var mesh = new Mesh { Vertices = [.. vertices], Colors = [.. colours], Indices = [.. indices] };
        mesh.RecalculateNormals();
        return mesh;
    }
}
