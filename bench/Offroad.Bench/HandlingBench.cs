using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Bench;

/// <summary>
/// How each vehicle drives on flat, hard ground with the game's tuning: 0–100 km/h, the stop from 80 km/h,
/// top speed, the turning circle at 30 and 70 km/h with the wheel full over, the top speed in reverse, and
/// how it comes down after a dune crest taken at 70 km/h. Simulated time, so the figures are the same on
/// every machine.
/// </summary>
public static class HandlingBench
{
    private const float StepSeconds = 0.02f;
    private const float Kmh = 1 / 3.6f;

    // The dune: a smooth rise and fall this high and this long, across a strip of flat ground.
    private const float DuneHeight = 3.5f;
    private const float DuneLength = 40f;
    private const float DuneAt = 300f;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        var names = Vehicles.catalogueNames();
        foreach (var name in names)
        {
            var (accel, stop, top) = Straight(name);
            var (slow, fast) = (Circle(name, 30), Circle(name, 70));
            yield return ($"handling {name}: 0-100 km/h s / 80-0 m / top km/h / circle m at 30, 70 km/h",
                $"{Format(accel)} / {Format(stop)} / {Format(top / Kmh)} / {Format(slow)}, {Format(fast)}");
            var (air, tilt, onWheels) = Crest(name);
            yield return ($"handling {name}: reverse top km/h / dune crest at 70 km/h: air s, most tilt deg, lands on its wheels",
                $"{Format(Reverse(name) / Kmh)} / {Format(air)}, {Format(tilt)}, {(onWheels ? "yes" : "no")}");
        }
    }

    /// <summary>Seconds to 100 km/h (NaN when never), metres to stop from 80 km/h, and the top speed in m/s.</summary>
    private static (float Accel, float Stop, float Top) Straight(string name)
    {
        using var run = new Drive(name);
        var accel = float.NaN;
        var top = 0f;
        for (var t = 0f; t < 60; t += StepSeconds)
        {
            run.Car.Throttle = 1;
            run.Step();
            top = MathF.Max(top, run.Car.Speed);
            if (float.IsNaN(accel) && run.Car.Speed >= 100 * Kmh)
                accel = t;
        }

        using var braking = new Drive(name);
        while (braking.Car.Speed < 80 * Kmh && braking.Time < 60)
        {
            braking.Car.Throttle = 1;
            braking.Step();
        }

        var from = braking.Position;
        braking.Car.Throttle = 0;
        while (braking.Car.Speed > 0.3f && braking.Time < 120)
        {
            braking.Car.Brake = 1;
            braking.Step();
        }

        return (accel, Vector3.Distance(from, braking.Position), top);
    }

    /// <summary>The diameter of the circle driven with the wheel full over at a held speed.</summary>
    private static float Circle(string name, float kmh)
    {
        using var run = new Drive(name);
        var radii = new List<float>();
        for (var t = 0f; t < 40; t += StepSeconds)
        {
            var error = (kmh * Kmh) - run.Car.Speed;
            (run.Car.Throttle, run.Car.Brake) = error > 0 ? (MathF.Min(1, error), 0f) : (0f, MathF.Min(1, -error * 0.5f));
            run.Car.Steer = t > 15 ? 1 : 0;
            run.Step();
            var yaw = MathF.Abs(run.Body.AngularVelocity.Y);
            if (t > 25 && yaw > 1e-3f)
                radii.Add(run.Body.Velocity.Length() / yaw);
        }

        return radii.Count == 0 ? float.NaN : 2 * radii.Average();
    }

    /// <summary>The top speed backwards with the reverse pedal held, m/s.</summary>
    private static float Reverse(string name)
    {
        // Backwards from the far end, so it stays on the ground for the whole run.
        using var run = new Drive(name, startZ: 1500);
        var top = 0f;
        for (var t = 0f; t < 40; t += StepSeconds)
        {
            run.Car.Throttle = -1;
            run.Step();
            top = MathF.Max(top, -run.Car.Speed);
        }

        return top;
    }

    /// <summary>
    /// Over the dune at a held 70 km/h, then no more gas: seconds with every wheel off the ground, the
    /// angle between the body and the ground where it touches down, and whether it then stands on four wheels.
    /// </summary>
    private static (float Air, float Tilt, bool OnWheels) Crest(string name)
    {
        using var run = new Drive(name, startZ: 20, dune: true);
        var (air, tilt) = (0f, float.NaN);
        while (run.Position.Z < DuneAt + DuneLength && run.Time < 60)
        {
            var error = (70 * Kmh) - run.Car.Speed;
            (run.Car.Throttle, run.Car.Brake) = error > 0 ? (MathF.Min(1, error), 0f) : (0f, 0f);
            var flying = run.Car.GroundedWheels == 0;
            run.Step();
            if (run.Car.GroundedWheels == 0)
                air += StepSeconds;
            else if (flying && air > 0 && float.IsNaN(tilt))
                tilt = MathF.Acos(Math.Clamp(Vector3.Dot(run.Body.Transform.Up, DuneNormal(run.Position.Z)), -1, 1)) * 180 / MathF.PI;
        }

        run.Car.Throttle = 0;
        for (var t = 0f; t < 4; t += StepSeconds)
            run.Step();
        return (air, tilt, run.Car.GroundedWheels == 4 && run.Body.Transform.Up.Y > 0.95f);
    }

    private static float DuneHeightAt(float z)
    {
        var across = (z - DuneAt) / (DuneLength / 2);
        return MathF.Abs(across) < 1 ? DuneHeight * (1 + MathF.Cos(MathF.PI * across)) / 2 : 0;
    }

    private static Vector3 DuneNormal(float z)
    {
        var slope = (DuneHeightAt(z + 0.05f) - DuneHeightAt(z - 0.05f)) / 0.1f;
        return Vector3.Normalize(new Vector3(0, 1, -slope));
    }

    private static string Format(float value) => float.IsFinite(value) ? value.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>One vehicle on a wide flat ground, tuned from its ratings as the level driver does.</summary>
    private sealed class Drive : IDisposable
    {
        private readonly GameHost host = new(new GameHostOptions { FrameDelta = StepSeconds });

        public Drive(string name, float startZ = -1500, bool dune = false)
        {
            GameContent.register(host.Runtime);
            host.Runtime.Scenes.Register("flat", () =>
            {
                var ground = new GameObject("ground") { Layer = Layers.NameToLayer("Terrain") };
                if (dune)
                {
                    ground.Transform.Position = new Vector3(-30, 0, 0);
                    ground.AddComponent(new TerrainCollider { Field = Dune() });
                    return;
                }

                ground.Transform.Position = new Vector3(0, -1, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 2, 4000) });
            });
            host.StartScene("flat");
            var vehicle = GameObject.Instantiate(Resources.Load<Prefab>("Vehicles/" + name), new Vector3(0, 0.6f, startZ), Quaternion.Identity)!;
            vehicle.SetActive(true);
            Car = vehicle.GetComponent<VehicleController>()!;
            Body = vehicle.GetComponent<Rigidbody>()!;
            VehicleTuning.apply(Car, Vehicles.instance.getByName(name)!);
            for (var i = 0; i < 50; i++)
                host.Step();
        }

        public VehicleController Car { get; }

        public Rigidbody Body { get; }

        public float Time { get; private set; }

        public Vector3 Position => Body.Transform.Position;

        public void Step()
        {
            host.Step();
            Time += StepSeconds;
        }

        public void Dispose() => host.Dispose();

        /// <summary>A strip 60 m wide and 500 m long, flat but for one smooth dune across it.</summary>
        private static HeightField Dune()
        {
            var heights = new float[61, 501];
            for (var z = 0; z <= 500; z++)
            {
                for (var x = 0; x <= 60; x++)
                    heights[x, z] = DuneHeightAt(z);
            }

            return new HeightField(heights, 1f);
        }
    }
}
