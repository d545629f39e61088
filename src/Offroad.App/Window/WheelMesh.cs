using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// A wheel of radius 1 and width 1 around the X axis: a dark tyre and a rim of light and dark sectors, so
/// that its spin can be seen. Each face has its own vertices, so it lights flat.
/// </summary>
internal static class WheelMesh
{
    private const int Segments = 18;
    private const float RimShare = 0.62f;

    private static readonly Color Tyre = new(0.09f, 0.09f, 0.10f);
    private static readonly Color RimLight = new(0.78f, 0.78f, 0.80f);
    private static readonly Color RimDark = new(0.32f, 0.32f, 0.35f);

    // Sides of the plain drum a wheel's shadow is cast from: its outline at the shadow map's grain.
    private const int ShadowSegments = 10;

    public static Mesh Build() => Drum(Segments, rims: true);

    /// <summary>The same wheel as a plain drum of few sides, to cast its shadow.</summary>
    public static Mesh ShadowStandIn() => Drum(ShadowSegments, rims: false);

    private static Mesh Drum(int segments, bool rims)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();

        void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color colour)
        {
            // Wind so that (b − a) × (c − a) points along the outward normal, the engine's order.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0)
                (b, c) = (c, b);
            indices.AddRange([vertices.Count, vertices.Count + 1, vertices.Count + 2]);
            vertices.AddRange([a, b, c]);
            normals.AddRange([normal, normal, normal]);
            colours.AddRange([colour, colour, colour]);
        }

        for (var i = 0; i < segments; i++)
        {
            var (a0, a1) = (2 * MathF.PI * i / segments, 2 * MathF.PI * (i + 1) / segments);
            var (r0, r1) = (Round(a0), Round(a1));
            var tread = Vector3.Normalize(Round((a0 + a1) / 2));
            Vector3 Side(Vector3 round, float x) => new Vector3(x, 0, 0) + round;
            Triangle(Side(r0, -0.5f), Side(r1, -0.5f), Side(r1, 0.5f), tread, Tyre);
            Triangle(Side(r0, -0.5f), Side(r1, 0.5f), Side(r0, 0.5f), tread, Tyre);
            foreach (var x in new[] { -0.5f, 0.5f })
            {
                var outward = new Vector3(MathF.Sign(x), 0, 0);
                var centre = new Vector3(x, 0, 0);
                if (!rims)
                {
                    Triangle(centre, Side(r0, x), Side(r1, x), outward, Tyre);
                    continue;
                }

                Triangle(Side(r0, x), Side(r1, x), Side(r1 * RimShare, x), outward, Tyre);
                Triangle(Side(r0, x), Side(r1 * RimShare, x), Side(r0 * RimShare, x), outward, Tyre);
                Triangle(centre, Side(r0 * RimShare, x), Side(r1 * RimShare, x), outward, i % 3 == 0 ? RimDark : RimLight);
            }
        }

        return new Mesh { Vertices = [.. vertices], Normals = [.. normals], Colors = [.. colours], Indices = [.. indices] };
    }

    /// <summary>Local to world of a wheel: turned by its steering, then rolled by its spin, at its centre.</summary>
    public static Matrix4x4 Placement(WheelState wheel, Quaternion vehicleRotation, float radius, float width)
    {
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinAngle);
        return Matrix4x4.CreateScale(width, radius, radius)
            * Matrix4x4.CreateFromQuaternion(vehicleRotation * steer * spin)
            * Matrix4x4.CreateTranslation(wheel.Center);
    }

    private static Vector3 Round(float angle) => new(0, MathF.Cos(angle), MathF.Sin(angle));
}
