using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>Flat gauge parts in the XY plane, facing the interface camera from both sides.</summary>
internal static class GaugeMeshes
{
    private const int rimSteps = 48;
    private const int ticks = 9;

    /// <summary>A thin rim over the scale's sweep with a tick at every ninth of it.</summary>
    public static Mesh dial(float radius, float startAngle, float sweep)
    {
        var shape = new Shape();
        shape.band(radius * 0.96f, radius, startAngle, -sweep, rimSteps);
        for (var i = 0; i < ticks; i++)
        {
            var angle = startAngle - (sweep * i / (ticks - 1));
            var along = direction(angle);
            var across = new Vector3(-along.Y, along.X, 0) * radius * 0.025f;
            var (outer, inner) = (along * radius * 0.95f, along * radius * 0.8f);
            shape.quad(inner - across, outer - across, outer + across, inner + across);
        }

        return shape.mesh();
    }

    /// <summary>A tapering needle from the hub along +X.</summary>
    public static Mesh needle(float length)
    {
        var shape = new Shape();
        var width = length * 0.05f;
        shape.quad(new Vector3(-length * 0.12f, -width, 0), new Vector3(length, -width * 0.3f, 0), new Vector3(length, width * 0.3f, 0), new Vector3(-length * 0.12f, width, 0));
        return shape.mesh();
    }

    /// <summary>A band between two radii from the start angle, clockwise through the sweep, in so many steps.</summary>
    public static Mesh arc(float inner, float outer, float startAngle, float sweep, int steps)
    {
        var shape = new Shape();
        if (steps > 0)
            shape.band(inner, outer, startAngle, -sweep, steps);
        return shape.mesh();
    }

    private static Vector3 direction(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0);
    }

    private sealed class Shape
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<int> indices = [];

        public void band(float inner, float outer, float fromAngle, float turn, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                var (a, b) = (direction(fromAngle + (turn * i / steps)), direction(fromAngle + (turn * (i + 1) / steps)));
                quad(a * inner, b * inner, b * outer, a * outer);
            }
        }

        /// <summary>Both windings, so the piece shows whichever way it is turned.</summary>
        public void quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var first = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }

        public Mesh mesh() => new()
        {
            Vertices = [.. vertices],
            Indices = [.. indices],
            Normals = vertices.Select(_ => -Vector3.UnitZ).ToArray(),
        };
    }
}
