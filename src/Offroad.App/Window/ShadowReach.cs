using System.Numerics;

namespace Offroad.App.Window;

/// <summary>
/// Where on the shadow map the still casters lie, in square cells of texels: a shadow falls only where a
/// caster lies between it and the sun, so a receiver whose footprint on the map misses every marked cell
/// needs no lookup there. Marked while the still casters are drawn, kept with their depth.
/// </summary>
internal sealed class ShadowReach
{
    public const int Cells = 64;
    private const float CellTexels = (float)ShadowMap.Resolution / Cells;

    private readonly bool[] marked = new bool[Cells * Cells];

    // Marked cells below and left of each corner, so that any rectangle is counted in four reads.
    private readonly int[] sums = new int[(Cells + 1) * (Cells + 1)];
    private bool summed = true;

    public void Clear()
    {
        Array.Clear(marked);
        summed = false;
    }

    /// <summary>Marks the cells a disc on the map touches; its middle and reach in texels.</summary>
    public void Mark(Vector2 middle, float reach)
    {
        if (CellsOf(middle, reach) is not var (x0, y0, x1, y1))
            return;
        for (var y = y0; y <= y1; y++)
            Array.Fill(marked, true, (y * Cells) + x0, x1 - x0 + 1);
        summed = false;
    }

    /// <summary>Whether a disc on the map touches a marked cell.</summary>
    public bool Touches(Vector2 middle, float reach)
    {
        if (CellsOf(middle, reach) is not var (x0, y0, x1, y1))
            return false;
        if (!summed)
            Sum();
        const int Row = Cells + 1;
        return sums[((y1 + 1) * Row) + x1 + 1] - sums[(y0 * Row) + x1 + 1] - sums[((y1 + 1) * Row) + x0] + sums[(y0 * Row) + x0] > 0;
    }

    private void Sum()
    {
        const int Row = Cells + 1;
        for (var y = 0; y < Cells; y++)
        {
            var run = 0;
            for (var x = 0; x < Cells; x++)
            {
                run += marked[(y * Cells) + x] ? 1 : 0;
                sums[((y + 1) * Row) + x + 1] = sums[(y * Row) + x + 1] + run;
            }
        }

        summed = true;
    }

    /// <summary>The cells under the disc's square, clamped to the map; none when it lies off the map.</summary>
    private static (int X0, int Y0, int X1, int Y1)? CellsOf(Vector2 middle, float reach)
    {
        // Nothing known is everything possible.
        if (!float.IsFinite(middle.X + middle.Y + reach))
            return (0, 0, Cells - 1, Cells - 1);
        var (low, high) = ((middle - new Vector2(reach)) / CellTexels, (middle + new Vector2(reach)) / CellTexels);
        if (high.X < 0 || high.Y < 0 || low.X >= Cells || low.Y >= Cells)
            return null;
        return (Math.Max((int)MathF.Floor(low.X), 0), Math.Max((int)MathF.Floor(low.Y), 0),
            Math.Min((int)MathF.Floor(high.X), Cells - 1), Math.Min((int)MathF.Floor(high.Y), Cells - 1));
    }
}
