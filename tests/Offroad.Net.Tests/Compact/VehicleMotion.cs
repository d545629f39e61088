/*
 * Simulates a vehicle step by step, so that compression is measured on values that change
 * smoothly, as real driving does. Each call to Next moves time, heading and position on by Dt and
 * returns a new array in a fixed order of kinds, which a view's layout relies on. The noise and
 * hits come from one seeded generator, so the same seed and number of calls give the same values.
 */
using System.Numerics;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Tests.Compact;

/// <summary>
/// The arena's ten stream values of a vehicle driving at 15 m/s over uneven ground, weaving left and right,
/// taking the odd hit, sampled 20 times a second.
/// </summary>
internal sealed class VehicleMotion(int seed)
{
    public const float Dt = 0.05f;

    private readonly Random random = new(seed);
    private Vector3 position = new(140, 3, -620);
    private float heading = 0.4f;
    private float time;
    private float health = 100;

    public StreamValue[] Next()
    {
        time += Dt;
        var yawRate = (0.7f * MathF.Sin(time * 0.45f)) + Noise(0.05f);
        heading += yawRate * Dt;
        var forward = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        var bump = (0.4f * MathF.Sin(time * 2.3f)) + Noise(0.1f);
        var velocity = (forward * (15 + Noise(0.2f))) + new Vector3(Noise(0.1f), bump, Noise(0.1f));
        position += velocity * Dt;
        var rotation = Quaternion.CreateFromYawPitchRoll(heading, (0.04f * MathF.Sin(time * 2.3f)) + Noise(0.005f), (-0.05f * yawRate) + Noise(0.005f));
        // About one call in a hundred takes 5 to 14 off, as Next leaves out its upper bound, and
        // health stops at 0.
        if (random.NextDouble() < 0.01)
            health = Math.Max(0, health - random.Next(5, 15));
        // Noise can lift the yaw rate to about 0.75, which would give 1.07 without the clamp.
        var steer = Math.Clamp(yawRate / 0.7f, -1, 1);
        // Ten seconds of throttle, then two of braking; the speed itself does not follow.
        var throttle = time % 12 < 10 ? 1f : 0f;
        var brake = time % 12 < 10 ? 0f : 0.6f;
        return
        [
            StreamValue.Of(position), StreamValue.Of(rotation), StreamValue.Of(velocity), StreamValue.Of(health),
            StreamValue.Of(steer), StreamValue.Of(throttle), StreamValue.Of(brake), StreamValue.Of(0f),
            StreamValue.Of(true), StreamValue.Of(false),
        ];
    }

    /// <summary>
    /// Gives a value from -amplitude up to, but not including, +amplitude, before rounding.
    /// </summary>
    private float Noise(float amplitude) => (float)(random.NextDouble() - 0.5) * 2 * amplitude;
}
