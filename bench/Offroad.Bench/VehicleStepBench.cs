/*
 * Steps a GameHost over a generated terrain with 0, 1 and 8 vehicles, so that a vehicle's cost
 * shows as the rise above the terrain-alone rows. For each case MeasureSteps builds a fresh host
 * and scene, drives it through unmeasured warm-up steps, then reads the clock and this thread's
 * allocation counter around the timed ones. The figures cover the whole host step and the steering
 * loop, averaged over the timed steps.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Bench;

/// <summary>What a physics step costs, in time and bytes allocated, with vehicles driving over a hilly terrain: one vehicle, then eight.</summary>
public static class VehicleStepBench
{
    private const int WarmUpSteps = 500;
    private const int TimedSteps = 3_000;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        foreach (var (vehicles, what) in new[] { (0, "terrain alone"), (1, "1 vehicle on terrain"), (8, "8 vehicles on terrain") })
        {
            var (microseconds, bytes) = MeasureSteps(vehicles);
            yield return ($"physics step, {what} (µs per 0.02 s step)", Format(microseconds));
            yield return ($"physics step, {what}, bytes allocated per step", Format(bytes));
        }
    }

    private static (double Microseconds, double BytesPerStep) MeasureSteps(int vehicles)
    {
        // One frame of 0.02 s runs exactly one physics step.
        using var host = new GameHost(new GameHostOptions { FrameDelta = 0.02f });
        var drivers = new List<VehicleController>();
        host.Runtime.Scenes.Register("bench", () =>
        {
            Terrain();
            // Starts are 20 apart along x, so eight vehicles run from -70 to 70 and none overlap.
            for (var i = 0; i < vehicles; i++)
                drivers.Add(Vehicle(new Vector3(-70 + i * 20, 3, 0)));
        });
        host.StartScene("bench");
        // The scene callback fills the list, so the throttle can only be set once the scene has
        // started.
        foreach (var driver in drivers)
            driver.Throttle = 0.7f;

        // Shared by both Drive calls: the timed steps continue the steering wave at 500 instead of
        // jumping back to its start.
        var step = 0;
        void Drive(int steps)
        {
            // Steer swings between 0.20 and 0.70 and never changes sign, so the vehicles keep
            // circling one way; a full swing takes about 628 steps.
            for (var i = 0; i < steps; i++, step++)
            {
                // Weaving circles keep them on the hills, well inside the terrain, and the tyres busy.
                foreach (var driver in drivers)
                    driver.Steer = 0.45f + MathF.Sin(step * 0.01f) * 0.25f;
                host.Step();
            }
        }

        Drive(WarmUpSteps);
        // The physics runs on this thread, so its bytes are this thread's.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Drive(TimedSteps);
        // The cast keeps fractions: 1,500 bytes over 3,000 steps gives 0.5, not 0.
        return (watch.Elapsed.TotalMicroseconds / TimedSteps, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)TimedSteps);
    }

    private static void Terrain()
    {
        const int size = 257;
        const float cell = 2f;
        var heights = new float[size, size];
        // Heights stay within 1.5 + 0.8 = 2.3 of zero, so vehicles placed at y = 3 start above the
        // ground.
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
                heights[x, z] = 1.5f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 0.8f * MathF.Sin((x + z) * 0.23f);
        }

        var terrain = new GameObject("terrain") { Layer = Layers.Define("Terrain") };
        terrain.Transform.Position = new Vector3(-size * cell / 2, 0, -size * cell / 2);
        terrain.AddComponent(new TerrainCollider { Field = new HeightField(heights, cell) });
    }

    private static VehicleController Vehicle(Vector3 position)
    {
        var vehicle = new GameObject("bench vehicle") { Layer = Layers.Define("Player") };
        vehicle.Transform.Position = position;
        vehicle.AddComponent(new Rigidbody { Mass = 2000 });
        vehicle.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.2f, 4.6f), Center = new Vector3(0, 1.05f, 0) });
        var controller = vehicle.AddComponent<VehicleController>();
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            controller.Wheels.Add(new WheelMount(new Vector3(x, 0.35f, z), 0.38f, 0.3f, Steers: z > 0, Driven: true));
        return controller;
    }

    private static string Format(double value) => value.ToString("N1", CultureInfo.InvariantCulture);
}
