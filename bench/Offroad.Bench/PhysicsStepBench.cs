/*
 * Measures each box count in a new host: builds the terrain, drops the boxes, lets them move for
 * the warm-up steps, then times every further step on its own. Run sorts those times to read off
 * the median and the 99th percentile, which show the usual step and the slow ones apart, where a
 * mean would blend them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Bench;

/// <summary>What one physics step costs with 1 and with 8 boxes sliding and resting on a 200 × 200 m hilly terrain.</summary>
public static class PhysicsStepBench
{
    private const int WarmUpSteps = 300;
    private const int TimedSteps = 3000;
    private const float TerrainSize = 200;
    private const float CellSize = 2;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        foreach (var boxes in new[] { 1, 8 })
        {
            var (microseconds, bytes) = MeasureSteps(boxes);
            Array.Sort(microseconds);
            yield return ($"physics step, {boxes} box(es) on 200×200 m terrain, median (µs)", Format(microseconds[TimedSteps / 2]));
            // Multiplying first keeps the integer division exact: 3000 * 99 / 100 - 1 = 2969, the
            // 2970th smallest time, with 30 slower ones above it.
            yield return ($"physics step, {boxes} box(es) on 200×200 m terrain, p99 (µs)", Format(microseconds[(TimedSteps * 99 / 100) - 1]));
            yield return ($"physics step, {boxes} box(es) on 200×200 m terrain, bytes allocated per step", Format(bytes));
        }
    }

    private static (double[] Microseconds, double BytesPerStep) MeasureSteps(int boxes)
    {
        // One physics step per frame, so a frame's time is a step's time (plus a frame's small bookkeeping).
        using var host = new GameHost(new GameHostOptions { FrameDelta = Time.FixedDeltaTime });
        // Neither helper is handed the host, so both have to run after it is created.
        BuildTerrain();
        for (var i = 0; i < boxes; i++)
            DropBox(i);

        host.Step(WarmUpSteps);
        // Allocated before the first byte reading, so its 24,000 bytes of data are not charged to
        // the steps.
        var microseconds = new double[TimedSteps];
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < TimedSteps; i++)
        {
            // Timestamps are plain numbers, so timing a step adds no allocation to the byte count.
            var start = Stopwatch.GetTimestamp();
            host.Step();
            microseconds[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        return (microseconds, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)TimedSteps);
    }

    private static void BuildTerrain()
    {
        // A grid has one more sample than cells along each side: 200 / 2 + 1 = 101.
        var samples = (int)(TerrainSize / CellSize) + 1;
        var heights = new float[samples, samples];
        for (var x = 0; x < samples; x++)
        {
            // Heights stay between -4 and 4, below the boxes' starting height of 8.
            for (var z = 0; z < samples; z++)
                heights[x, z] = 4 * MathF.Sin(x * CellSize / 15) * MathF.Cos(z * CellSize / 15);
        }

        var terrain = new GameObject("terrain");
        // Moved back by half its size in x and z to centre it on the origin, around which the
        // boxes fall.
        terrain.Transform.Position = new Vector3(-TerrainSize / 2, 0, -TerrainSize / 2);
        terrain.AddComponent(new TerrainCollider { Field = new HeightField(heights, CellSize) });
    }

    /// <summary>Boxes dropped on the hillsides, some turned, so that they slide into the hollows and settle.</summary>
    private static void DropBox(int index)
    {
        var box = new GameObject("box " + index);
        // Rows of four, by remainder and integer division: box 0 starts at (-25, 8, -10), box 5 at
        // (-8, 8, 9).
        box.Transform.Position = new Vector3((index % 4 * 17) - 25, 8, (index / 4 * 19) - 10);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, index * 0.7f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
        box.AddComponent<Rigidbody>().Mass = 1500;
    }

    private static string Format(double microseconds) => microseconds.ToString("F1", CultureInfo.InvariantCulture);
}
