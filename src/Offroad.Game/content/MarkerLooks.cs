using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>The drawn shapes of the course markers: striped gates, the chequered finish and solid arrows.</summary>
public static class MarkerLooks
{
    private const float Post = 0.5f;
    private const float Band = 1f;

    /// <summary>Two posts banded in paint and stripe under a painted banner edged in stripe.</summary>
    public static Mesh gate(float width, float height, Color paint, Color stripe)
    {
        var mesh = new MeshBuilder();
        posts(mesh, width, height, paint, stripe);
        mesh.box(new Vector3(0, height - 0.6f, 0), new Vector3(width, 1.2f, 0.3f), 0, paint);
        foreach (var y in new[] { height - 1.2f, height })
            mesh.box(new Vector3(0, y, 0), new Vector3(width + Post, 0.16f, 0.36f), 0, stripe);
        return mesh.build();
    }

    /// <summary>Black and white posts under a chequered banner two rows deep.</summary>
    public static Mesh finish(float width, float height, Color dark, Color light)
    {
        var mesh = new MeshBuilder();
        posts(mesh, width, height, dark, light);
        const float square = 0.8f;
        var columns = (int)MathF.Round(width / square);
        var size = width / columns;
        for (var row = 0; row < 2; row++)
        {
            for (var c = 0; c < columns; c++)
            {
                var centre = new Vector3(-width / 2 + (c + 0.5f) * size, height - (row + 0.5f) * size, 0);
                mesh.box(centre, new Vector3(size, size, 0.3f), 0, (row + c) % 2 == 0 ? dark : light);
            }
        }

        return mesh.build();
    }

    /// <summary>Two crossed arrows pointing down at the gate, so the beacon reads from any side.</summary>
    public static Mesh beacon(float height, Color paint)
    {
        var mesh = new MeshBuilder();
        var tip = new Vector3(0, height + 1.2f, 0);
        arrow(mesh, tip, -Vector3.UnitY, Vector3.UnitX, 3.2f, 2.4f, 0.3f, paint);
        arrow(mesh, tip, -Vector3.UnitY, Vector3.UnitZ, 3.2f, 2.4f, 0.3f, paint);
        return mesh.build();
    }

    /// <summary>A flat arrow with thickness, its tip at the origin pointing along +Z, lying in the XZ plane.</summary>
    public static Mesh pointer(float length, float width, float thickness, Color colour)
    {
        var mesh = new MeshBuilder();
        arrow(mesh, new Vector3(0, 0, length / 2), Vector3.UnitZ, Vector3.UnitX, length, width, thickness, colour);
        return mesh.build();
    }

    /// <summary>
    /// An arrow whose tip is at a point, pointing along forward, spread along side and as thick as given
    /// across both: a triangular head on a shaft half its width, closed on every side.
    /// </summary>
    private static void arrow(MeshBuilder mesh, Vector3 tip, Vector3 forward, Vector3 side, float length, float width, float thickness, Color colour)
    {
        var up = Vector3.Cross(forward, side) * (thickness / 2);
        var head = length * 0.45f;
        Vector3 at(float back, float across) => tip - forward * back + side * across;
        // The outline, counter-clockwise seen from +up.
        Vector3[] outline =
        [
            at(0, 0), at(head, width / 2), at(head, width / 4), at(length, width / 4),
            at(length, -width / 4), at(head, -width / 4), at(head, -width / 2),
        ];
        if (Vector3.Dot(Vector3.Cross(outline[1] - outline[0], outline[6] - outline[0]), up) < 0)
            Array.Reverse(outline, 1, outline.Length - 1);
        // The head and the shaft on both faces, each a fan the outline's order keeps convex.
        int[][] caps = [[0, 1, 6], [2, 3, 4], [2, 4, 5]];
        foreach (var cap in caps)
        {
            mesh.triangle(outline[cap[0]] + up, outline[cap[1]] + up, outline[cap[2]] + up, colour);
            mesh.triangle(outline[cap[0]] - up, outline[cap[2]] - up, outline[cap[1]] - up, colour);
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Length]);
            mesh.quad(a - up, b - up, b + up, a + up, colour);
        }
    }

    private static void posts(MeshBuilder mesh, float width, float height, Color paint, Color stripe)
    {
        foreach (var x in new[] { -width / 2, width / 2 })
        {
            for (var (y, i) = (0f, 0); y < height; y += Band, i++)
            {
                var top = MathF.Min(y + Band, height);
                mesh.box(new Vector3(x, (y + top) / 2, 0), new Vector3(Post, top - y, Post), 0, i % 2 == 0 ? paint : stripe);
            }
        }
    }
}
