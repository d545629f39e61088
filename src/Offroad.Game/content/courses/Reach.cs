/*
 * Flood-fills the ground grid to tell whether a vehicle can get from one spot to another.
 * passableOf marks the usable samples, from spreads breadth-first over them from a start, and
 * reaches looks points up in the result. The fill only reads the passable grid, so one grid can
 * serve several starts.
 */
using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>The ground samples a vehicle can drive to from a spot: neither too steep to climb nor under deep water, or on a bridge.</summary>
public sealed class Reach
{
    private readonly bool[,] reached = new bool[GroundMap.Samples, GroundMap.Samples];

    private Reach()
    {
    }

    /// <summary>Which samples a vehicle can stand on and drive across.</summary>
    public static bool[,] passableOf(LocationLayout layout)
    {
        var map = layout.map;
        var passable = new bool[GroundMap.Samples, GroundMap.Samples];
        for (var x = 0; x < GroundMap.Samples; x++)
        {
            for (var z = 0; z < GroundMap.Samples; z++)
            {
                var point = new Vector2(GroundMap.worldOf(x), GroundMap.worldOf(z));
                // Heights and water depth describe the ground beneath a bridge, so a deck passes
                // without either test.
                passable[x, z] = layout.onDeck(point)
                    || (map.gradientAt(x, z) < CourseValidator.ClimbableGradient && map.waterDepthAt(point) < CourseValidator.WadeableDepth);
            }
        }

        return passable;
    }

    /// <summary>
    /// Steps go diagonally too, so the fill can slip between blocked samples that touch at a
    /// corner. With no passable sample around the start, nothing is reached.
    /// </summary>
    public static Reach from(bool[,] passable, Vector2 start)
    {
        var reach = new Reach();
        var queue = new Queue<(int x, int z)>();
        foreach (var sample in around(start).Where(s => passable[s.x, s.z]))
        {
            // Marked on queueing, not on dequeueing, so that no sample is queued twice.
            reach.reached[sample.x, sample.z] = true;
            queue.Enqueue(sample);
        }

        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    var (nx, nz) = (x + dx, z + dz);
                    if (nx < 0 || nz < 0 || nx >= GroundMap.Samples || nz >= GroundMap.Samples || reach.reached[nx, nz] || !passable[nx, nz])
                        continue;
                    reach.reached[nx, nz] = true;
                    queue.Enqueue((nx, nz));
                }
            }
        }

        return reach;
    }

    /// <summary>
    /// One reached corner of the cell is enough.
    /// </summary>
    public bool reaches(Vector2 point) => around(point).Any(s => reached[s.x, s.z]);

    /// <summary>The four samples of the cell a point lies in.</summary>
    private static IEnumerable<(int x, int z)> around(Vector2 point)
    {
        var (fx, fz) = (GroundMap.sampleOf(point.X), GroundMap.sampleOf(point.Y));
        // Stopping at Samples - 2 keeps the + 1 corners in the grid: X = 600 gives 240, clamped to
        // 239, so corners 239 and 240.
        var (x0, z0) = (Math.Clamp((int)MathF.Floor(fx), 0, GroundMap.Samples - 2), Math.Clamp((int)MathF.Floor(fz), 0, GroundMap.Samples - 2));
        return [(x0, z0), (x0 + 1, z0), (x0, z0 + 1), (x0 + 1, z0 + 1)];
    }
}
