using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// Thins the cross-sections of something laid along a road (its surface, a rail): a section is kept only
/// where the lines through its points bend, so that a straight draws in a few long pieces and a bend in
/// as many as it had.
/// </summary>
public static class StraightRuns
{
    /// <summary>Kept pieces leave the true points by no more than these: less than the eye sees or a wheel feels.</summary>
    public const float HeightTolerance = 0.03f;
    public const float PlanTolerance = 0.06f;

    /// <summary>No piece is longer than this many sections, so that culling still finds its way into a straight.</summary>
    public const int MaxSpan = 12;

    /// <summary>
    /// The sections kept from first to last (both always kept), in order, no two more than the longest
    /// piece apart. Points holds each section's points in order across, neighbours bounding a strip.
    /// </summary>
    public static List<int> keep(Vector3[,] points, int first, int last, int longest = MaxSpan)
    {
        var kept = new List<int>();
        for (var section = first; section < last;)
        {
            kept.Add(section);
            var next = section + 1;
            while (next < last && next - section < longest && straight(points, section, next + 1))
                next++;
            section = next;
        }

        kept.Add(last);
        return kept;
    }

    /// <summary>A point at a section, on the straight line between two kept sections either side of it.</summary>
    public static Vector3 along(Vector3[,] points, int first, int last, int section, int line) =>
        Vector3.Lerp(points[first, line], points[last, line], (section - first) / (float)(last - first));

    private static bool straight(Vector3[,] points, int first, int last)
    {
        // A long piece twisted along its length folds along its diagonal, away from the true surface between its edges.
        for (var line = 0; line + 1 < points.GetLength(1); line++)
        {
            var twist = points[first, line].Y + points[last, line + 1].Y - points[last, line].Y - points[first, line + 1].Y;
            if (MathF.Abs(twist) > 4 * HeightTolerance)
                return false;
        }

        for (var section = first + 1; section < last; section++)
        {
            for (var line = 0; line < points.GetLength(1); line++)
            {
                var miss = along(points, first, last, section, line) - points[section, line];
                if (MathF.Abs(miss.Y) > HeightTolerance || (miss.X * miss.X) + (miss.Z * miss.Z) > PlanTolerance * PlanTolerance)
                    return false;
            }
        }

        return true;
    }
}
