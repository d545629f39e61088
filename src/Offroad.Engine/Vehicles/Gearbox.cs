namespace Offroad.Engine;

/// <summary>An automatic gearbox chosen by road speed, and the engine revolutions that go with it.</summary>
internal sealed class Gearbox
{
    public const float IdleRpm = 800f;
    public const float MaxRpm = 6500f;

    // Top of each forward gear as a share of the vehicle's top speed.
    private static readonly float[] gearTops = [0.16f, 0.32f, 0.52f, 0.75f, 1.0f];

    // Shifting down waits until the speed is this share of the lower gear's top, so it does not hunt.
    private const float DownshiftShare = 0.8f;

    // Below this speed with no throttle the gearbox stands in neutral.
    private const float RestSpeed = 0.5f;

    // How fast the revolutions follow the road, per second.
    private const float RpmResponse = 8f;

    public static int ForwardGears => gearTops.Length;

    /// <summary>1…5 forwards, −1 reverse, 0 neutral at rest.</summary>
    public int Gear { get; private set; }

    public float Rpm { get; private set; } = IdleRpm;

    /// <param name="speed">Signed road speed the drive train turns at, m/s.</param>
    public void Update(float speed, float throttle, float topSpeed, float reverseTopSpeed, float dt)
    {
        float target;
        if (speed < -RestSpeed || (throttle < 0 && speed < RestSpeed))
        {
            Gear = -1;
            target = RpmAt(-speed / MathF.Max(reverseTopSpeed, 0.1f));
        }
        else if (speed < RestSpeed && throttle <= 0)
        {
            Gear = 0;
            target = IdleRpm;
        }
        else
        {
            var share = speed / MathF.Max(topSpeed, 0.1f);
            Gear = Math.Max(Gear, 1);
            while (Gear < ForwardGears && share > gearTops[Gear - 1])
                Gear++;
            while (Gear > 1 && share < gearTops[Gear - 2] * DownshiftShare)
                Gear--;
            target = RpmAt(share / gearTops[Gear - 1]);
        }

        Rpm += (target - Rpm) * MathF.Min(1f, dt * RpmResponse);
    }

    private static float RpmAt(float shareOfGear) => IdleRpm + (MaxRpm - IdleRpm) * Math.Clamp(shareOfGear, 0f, 1f);
}
