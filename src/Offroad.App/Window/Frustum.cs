using System.Numerics;
using System.Runtime.CompilerServices;

namespace Offroad.App.Window;

/// <summary>The six planes of what a camera sees, to skip drawing what lies outside.</summary>
internal readonly struct Frustum
{
    private readonly Planes planes;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        (planes[0], planes[1], planes[2], planes[3], planes[4], planes[5]) = (w + x, w - x, w + y, w - y, w + z, w - z);
    }

    public bool Sees(Vector3 centre, float radius)
    {
        foreach (var plane in planes)
        {
            var normal = new Vector3(plane.X, plane.Y, plane.Z);
            if (Vector3.Dot(normal, centre) + plane.W < -radius * normal.Length())
                return false;
        }

        return true;
    }

    // Held in the struct itself, so that a frame's frustums allocate nothing.
    [InlineArray(6)]
    private struct Planes
    {
        private Vector4 plane;
    }
}
