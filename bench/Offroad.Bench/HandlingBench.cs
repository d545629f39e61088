using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Bench;

/// <summary>
/// How each vehicle drives on flat, hard ground with the game's tuning: 0–100 km/h, the stop from 80 km/h,
/// top speed, and the turning circle at 30 and 70 km/h with the wheel full over. Simulated time, so the
/// figures are the same on every machine.
/// </summary>
public static class HandlingBench
{
    private const float StepSeconds = 0.02f;
    private const float Kmh = 1 / 3.6f;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        var names = Vehicles.catalogueNames();
        foreach (var name in names)
        {
            var (accel, stop, top) = Straight(name);
            var (slow, fast) = (Circle(name, 30), Circle(name, 70));
            yield return ($"handling {name}: 0-100 km/h s / 80-0 m / top km/h / circle m at 30, 70 km/h",
                $"{Format(accel)} / {Format(stop)} / {Format(top / Kmh)} / {Format(slow)}, {Format(fast)}");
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

    private static string Format(float value) => float.IsFinite(value) ? value.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>One vehicle on a wide flat ground, tuned from its ratings as the level driver does.</summary>
    private sealed class Drive : IDisposable
    {
        private readonly GameHost host = new(new GameHostOptions { FrameDelta = StepSeconds });

        public Drive(string name)
        {
            GameContent.register(host.Runtime);
            host.Runtime.Scenes.Register("flat", () =>
            {
                var ground = new GameObject("ground") { Layer = Layers.NameToLayer("Terrain") };
                ground.Transform.Position = new Vector3(0, -1, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 2, 4000) });
            });
            host.StartScene("flat");
            var vehicle = GameObject.Instantiate(Resources.Load<Prefab>("Vehicles/" + name), new Vector3(0, 0.6f, -1500), Quaternion.Identity)!;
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
    }
}
