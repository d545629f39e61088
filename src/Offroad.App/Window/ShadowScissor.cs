using System.Numerics;

namespace Offroad.App.Window;

/// <summary>
/// The rectangle of the screen the moving casters' shadows can reach: each caster's box, and the same box
/// carried along the sun down to the ground below it, projected through the camera. Outside it only the
/// still casters shade anything.
/// </summary>
internal sealed class ShadowScissor
{
    // Nearer the camera than this a corner may project anywhere.
    private const float Near = 0.1f;

    private readonly List<Vector3> corners = [];

    public void Clear() => corners.Clear();

    /// <summary>Adds a caster's box, placed in the world, and its shadow's reach down to a ground this high.</summary>
    public void Add(Matrix4x4 placement, Vector3 min, Vector3 max, Vector3 sunDirection, float groundHeight)
    {
        var down = Vector3.Normalize(sunDirection);
        var first = corners.Count;
        var top = float.MinValue;
        for (var c = 0; c < 8; c++)
        {
            var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z), placement);
            corners.Add(corner);
            top = MathF.Max(top, corner.Y);
        }

        // A sun near the horizon casts far: past a fifth of a slope its reach is held, not endless.
        var along = down * (MathF.Max(top - groundHeight, 0f) / MathF.Max(-down.Y, 0.2f));
        for (var c = first; c < first + 8; c++)
            corners.Add(corners[c] + along);
    }

    /// <summary>Screen pixels from the bottom left (as the GL's scissor takes them), or none when nothing was added.</summary>
    public (int X, int Y, int Width, int Height)? Rect(Matrix4x4 viewProjection, int width, int height)
    {
        if (corners.Count == 0)
            return null;
        var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in corners)
        {
            var clip = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            if (clip.W <= Near)
                return (0, 0, width, height);
            var point = new Vector2(clip.X, clip.Y) / clip.W;
            low = Vector2.Min(low, point);
            high = Vector2.Max(high, point);
        }

        // A pixel more all round, for rounding.
        var (x0, y0) = (Pixel(low.X, width) - 1, Pixel(low.Y, height) - 1);
        var (x1, y1) = (Pixel(high.X, width) + 1, Pixel(high.Y, height) + 1);
        (x0, y0, x1, y1) = (Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, width), Math.Min(y1, height));
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static int Pixel(float ndc, int size) => (int)MathF.Floor(Math.Clamp((ndc * 0.5f) + 0.5f, 0f, 1f) * size);
}
