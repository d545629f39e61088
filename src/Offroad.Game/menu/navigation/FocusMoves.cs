using System.Numerics;

namespace Offroad.Game.Menu.Navigation;

/// <summary>Where the focus starts on a layer and where an arrow takes it, by the targets' places on the screen.</summary>
internal static class FocusMoves
{
    // Centres this close in height read as one row.
    private const float rowTolerance = 0.03f;

    // Sideways distance counts this much more than distance ahead, so the focus keeps to its line.
    private const float sidewaysWeight = 2f;

    // A main action is at least this much bigger than any other button.
    private const float standsOut = 1.5f;

    // A target must lie this far ahead to count as in that direction.
    private const float ahead = 0.01f;

    /// <summary>
    /// Where the focus starts on a layer: its main action when one button stands out by its size (PLAY, CONTINUE,
    /// the next level), else the first in reading order of the buttons the layer is mostly made of (its tiles,
    /// its rows of settings), so a small back button or a reset at the bottom is not where it starts; -1 for none.
    /// </summary>
    public static int start(List<FocusTarget> targets)
    {
        var (biggest, second) = (-1, 0f);
        for (var i = 0; i < targets.Count; i++)
        {
            if (!targets[i].focusable)
                continue;
            if (biggest < 0 || targets[i].area > targets[biggest].area)
                (biggest, second) = (i, biggest < 0 ? 0 : targets[biggest].area);
            else
                second = MathF.Max(second, targets[i].area);
        }

        if (biggest < 0 || targets[biggest].area >= standsOut * second)
            return biggest;
        var (best, bestCount) = (-1, 0);
        for (var i = 0; i < targets.Count; i++)
        {
            if (!targets[i].focusable)
                continue;
            var count = likeSized(targets, i);
            if (count > bestCount || (count == bestCount && sameSize(targets[i], targets[best]) && readsBefore(targets[i], targets[best])))
                (best, bestCount) = (i, count);
        }

        return best;
    }

    /// <summary>The nearest target that way, weighing sideways distance more; -1 when none lies that way.</summary>
    public static int neighbour(List<FocusTarget> targets, int from, Vector2 direction)
    {
        var (best, bestCost) = (-1, float.MaxValue);
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == from || !targets[i].focusable)
                continue;
            var delta = targets[i].centre - targets[from].centre;
            var along = Vector2.Dot(delta, direction);
            if (along < ahead)
                continue;
            var cost = along + (sidewaysWeight * MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X)));
            if (cost < bestCost)
                (best, bestCost) = (i, cost);
        }

        return best;
    }

    /// <summary>The next (+1) or previous (−1) target in reading order, round at the ends: Up and Down where Left and Right do something else.</summary>
    public static int step(List<FocusTarget> targets, int from, int by)
    {
        var (best, wrap) = (-1, -1);
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == from || !targets[i].focusable)
                continue;
            if (inOrder(targets[from], targets[i], by) && (best < 0 || inOrder(targets[i], targets[best], by)))
                best = i;
            if (wrap < 0 || inOrder(targets[i], targets[wrap], by))
                wrap = i;
        }

        return best >= 0 ? best : wrap;
    }

    private static bool inOrder(FocusTarget a, FocusTarget b, int by) => by > 0 ? readsBefore(a, b) : readsBefore(b, a);

    private static int likeSized(List<FocusTarget> targets, int of)
    {
        var count = 0;
        foreach (var target in targets)
            count += target.focusable && sameSize(target, targets[of]) ? 1 : 0;
        return count;
    }

    private static bool sameSize(FocusTarget a, FocusTarget b) => MathF.Abs(a.area - b.area) <= 0.1f * MathF.Max(a.area, b.area);

    // Top row first, left to right within a row; the interface's y grows upwards.
    private static bool readsBefore(FocusTarget a, FocusTarget b)
    {
        if (MathF.Abs(a.centre.Y - b.centre.Y) > rowTolerance)
            return a.centre.Y > b.centre.Y;
        return a.centre.X < b.centre.X;
    }
}
