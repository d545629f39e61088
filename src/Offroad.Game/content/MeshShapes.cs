using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Simple procedural meshes: boxes, wedges and wheels, with flat faces.</summary>
public static class MeshShapes
{
    /// <summary>An axis-aligned box around a centre; each face has its own four corners so it lights flat.</summary>
    public static Mesh box(Vector3 size, Vector3 center) => fromCorners(boxCorners(size, center));

    /// <summary>A box whose faces are grids of cells about this size, so that it can be dented where it is hit.</summary>
    public static Mesh box(Vector3 size, Vector3 center, float cell)
    {
        var corners = boxCorners(size, center);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var face in faces)
        {
            var (origin, right, up) = (corners[face[0]], corners[face[1]] - corners[face[0]], corners[face[3]] - corners[face[0]]);
            var columns = Math.Max(1, (int)MathF.Ceiling(right.Length() / cell));
            var rows = Math.Max(1, (int)MathF.Ceiling(up.Length() / cell));
            var first = vertices.Count;
            for (var r = 0; r <= rows; r++)
            {
                for (var c = 0; c <= columns; c++)
                    vertices.Add(origin + right * (c / (float)columns) + up * (r / (float)rows));
            }

            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var at = first + r * (columns + 1) + c;
                    indices.AddRange([at, at + 1, at + columns + 2, at, at + columns + 2, at + columns + 1]);
                }
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], Indices = [.. indices] };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A ramp rising along +Z from height 0 at z = −length/2 to height at z = +length/2.</summary>
    public static Mesh wedge(float width, float length, float height)
    {
        var corners = boxCorners(new Vector3(width, height, length), new Vector3(0, height / 2, 0));
        // Drop the top edge at the low end onto the ground.
        for (var i = 0; i < corners.Length; i++)
        {
            if (corners[i].Y > 0 && corners[i].Z < 0)
                corners[i] = corners[i] with { Y = 0 };
        }

        return fromCorners(corners);
    }

    /// <summary>A wheel around the X axis: a dark tread and sidewalls round a rim of light and dark sectors, so its turning shows (or, without spokes, a plain one).</summary>
    public static Mesh wheel(float radius, float width, int segments = 20, bool spokes = true)
    {
        var tyre = new Color(0.09f, 0.09f, 0.1f);
        var rim = new Color(0.78f, 0.78f, 0.80f);
        var spokeGap = new Color(0.32f, 0.32f, 0.35f);
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        void quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
        {
            var first = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            colours.AddRange([colour, colour, colour, colour]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        Vector3 at(float x, float r, int i)
        {
            var angle = 2 * MathF.PI * i / segments;
            return new Vector3(x, MathF.Sin(angle) * r, MathF.Cos(angle) * r);
        }

        var (left, right, hubRadius) = (-width / 2, width / 2, radius * 0.62f);
        for (var i = 0; i < segments; i++)
        {
            quad(at(left, radius, i), at(left, radius, i + 1), at(right, radius, i + 1), at(right, radius, i), tyre);
            foreach (var x in new[] { left, right })
            {
                var outward = x < 0 ? -1 : 1;
                var (a, b) = outward > 0 ? (i, i + 1) : (i + 1, i);
                quad(at(x, hubRadius, a), at(x, hubRadius, b), at(x, radius, b), at(x, radius, a), tyre);
                quad(new Vector3(x, 0, 0), new Vector3(x, 0, 0), at(x, hubRadius, b), at(x, hubRadius, a), spokes && i % 3 == 0 ? spokeGap : rim);
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], Indices = [.. indices], Colors = [.. colours] };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A copy of a flat-faced mesh with its faces coloured: those facing up in the top colour, the rest in the other.</summary>
    public static Mesh painted(Mesh mesh, Color sides, Color top)
    {
        var colours = new Color[mesh.Vertices.Length];
        for (var i = 0; i < colours.Length; i++)
            colours[i] = mesh.Normals[i].Y > 0.5f ? top : sides;
        return new Mesh { Vertices = mesh.Vertices, Indices = mesh.Indices, Normals = mesh.Normals, Colors = colours };
    }

    /// <summary>One mesh holding both meshes' triangles.</summary>
    public static Mesh merge(Mesh a, Mesh b)
    {
        var merged = new Mesh
        {
            Vertices = [.. a.Vertices, .. b.Vertices],
            Indices = [.. a.Indices, .. b.Indices.Select(i => i + a.Vertices.Length)],
        };
        merged.RecalculateNormals();
        return merged;
    }

    private static Vector3[] boxCorners(Vector3 size, Vector3 center)
    {
        var h = size / 2;
        return
        [
            center + new Vector3(-h.X, -h.Y, -h.Z), center + new Vector3(h.X, -h.Y, -h.Z),
            center + new Vector3(h.X, h.Y, -h.Z), center + new Vector3(-h.X, h.Y, -h.Z),
            center + new Vector3(-h.X, -h.Y, h.Z), center + new Vector3(h.X, -h.Y, h.Z),
            center + new Vector3(h.X, h.Y, h.Z), center + new Vector3(-h.X, h.Y, h.Z),
        ];
    }

    // Faces of a box's eight corners, counter-clockwise seen from outside.
    private static readonly int[][] faces =
    [
        [0, 3, 2, 1], [4, 5, 6, 7], [0, 4, 7, 3], [1, 2, 6, 5], [3, 7, 6, 2], [0, 1, 5, 4],
    ];

    private static Mesh fromCorners(Vector3[] corners)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var face in faces)
        {
            var first = vertices.Count;
            vertices.AddRange(face.Select(i => corners[i]));
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        var mesh = new Mesh { Vertices = [.. vertices], Indices = [.. indices] };
        mesh.RecalculateNormals();
        return mesh;
    }
}
