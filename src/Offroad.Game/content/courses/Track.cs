using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// A road's centre line: the designer's control points smoothed into a curve and sampled every
/// <see cref="Step"/> metres, so that places on it are given as distances from its first point.
/// </summary>
public sealed class Track
{
    public const float Step = 2f;

    private readonly Vector2[] points;

    public Track(string name, float width, IReadOnlyList<Vector2> controlPoints)
    {
        this.name = name;
        this.width = width;
        points = sample(controlPoints);
        length = (points.Length - 1) * Step;
    }

    public string name { get; }

    public float width { get; }

    public float length { get; }

    public IReadOnlyList<Vector2> samples => points;

    public Vector2 pointAt(float distance)
    {
        var f = Math.Clamp(distance / Step, 0, points.Length - 1);
        var i = Math.Min((int)f, points.Length - 2);
        return Vector2.Lerp(points[i], points[i + 1], f - i);
    }

    /// <summary>The unit direction of travel at a distance.</summary>
    public Vector2 directionAt(float distance)
    {
        var i = Math.Clamp((int)(distance / Step), 0, points.Length - 2);
        return Vector2.Normalize(points[i + 1] - points[i]);
    }

    /// <summary>A point beside the centre line at a distance, this far to the right of the way of travel (left if negative).</summary>
    public Vector2 besideAt(float distance, float across)
    {
        var direction = directionAt(distance);
        return pointAt(distance) + (new Vector2(direction.Y, -direction.X) * across);
    }

    /// <summary>Heading in degrees clockwise from +Z, the engine's yaw.</summary>
    public float headingAt(float distance)
    {
        var d = directionAt(distance);
        return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
    }

    /// <summary>Catmull-Rom through the control points, then resampled at equal spacing along the curve.</summary>
    private static Vector2[] sample(IReadOnlyList<Vector2> control)
    {
        if (control.Count < 2)
            throw new ArgumentException("a track needs at least two points", nameof(control));
        var dense = new List<Vector2>();
        for (var i = 0; i < control.Count - 1; i++)
        {
            var (p0, p1, p2, p3) = (control[Math.Max(i - 1, 0)], control[i], control[i + 1], control[Math.Min(i + 2, control.Count - 1)]);
            var pieces = Math.Max(1, (int)(Vector2.Distance(p1, p2) / 0.5f));
            for (var s = 0; s < pieces; s++)
                dense.Add(catmullRom(p0, p1, p2, p3, s / (float)pieces));
        }

        dense.Add(control[^1]);
        var even = new List<Vector2> { dense[0] };
        var carried = 0f;
        for (var i = 1; i < dense.Count; i++)
        {
            var (a, b) = (dense[i - 1], dense[i]);
            var segment = Vector2.Distance(a, b);
            while (carried + segment >= Step)
            {
                var t = (Step - carried) / segment;
                a = Vector2.Lerp(a, b, t);
                segment = Vector2.Distance(a, b);
                even.Add(a);
                carried = 0;
            }

            carried += segment;
        }

        return [.. even];
    }

    private static Vector2 catmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
