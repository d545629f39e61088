using System.Numerics;

namespace Offroad.Engine;

/// <summary>The running state of one wheel of a <see cref="VehicleController"/>: its suspension ray and its spin.</summary>
internal sealed class VehicleWheel(WheelMount spec, bool isRear)
{
    // A wheel with its tyre and brake disc is about as heavy to spin as 12 kg on its rim.
    private const float InertiaPerSquareMetre = 12f;

    // Bearings and seals: the wheel coasts down slowly in the air.
    private const float BearingTorque = 2f;

    // The wheel's integration is stiff against the tyre; a few implicit sub-steps keep it stable.
    private const int SpinSubsteps = 4;

    private float sinceSpinShown;

    public WheelMount Spec { get; } = spec;

    public bool IsRear { get; } = isRear;

    /// <summary>The wheel across the same axle, whose compression the anti-roll bar compares with this one's; -1 when none.</summary>
    public int Partner { get; set; } = -1;

    public bool Grounded { get; private set; }

    public RaycastHit Hit { get; private set; }

    /// <summary>Top of the suspension, in the world.</summary>
    public Vector3 Mount { get; private set; }

    /// <summary>Metres the spring is pressed in; beyond the travel the tyre itself gives as a hard bump stop.</summary>
    public float Compression { get; private set; }

    public float Spin { get; private set; }

    public float SpinAngle { get; private set; }

    public float ShownSpinAngle { get; private set; }

    public float SteerAngle { get; set; }

    private float Inertia => InertiaPerSquareMetre * Spec.Radius * Spec.Radius;

    /// <summary>Casts the suspension ray down the chassis' up axis from the top of the travel.</summary>
    public void Cast(Matrix4x4 vehicleToWorld, Vector3 up, int layerMask)
    {
        Mount = Vector3.Transform(Spec.LocalPosition + Vector3.UnitY * Spec.SuspensionTravel, vehicleToWorld);
        var reach = Spec.SuspensionTravel + Spec.Radius;
        Grounded = Physics.Raycast(Mount, -up, out var hit, reach, layerMask, hitTriggers: false);
        Hit = hit;
        Compression = Grounded ? reach - hit.Distance : 0;
    }

    /// <summary>
    /// Advances the spin by one step against the tyre, whose force depends on the spin itself: each
    /// sub-step is linearised (implicit Euler), and a brake stops the wheel at zero rather than
    /// turning it backwards.
    /// </summary>
    public void Integrate(float forwardVelocity, float sideVelocity, float peakForce, float driveTorque, float brakeTorque, float dt)
    {
        var radius = Spec.Radius;
        var h = dt / SpinSubsteps;
        brakeTorque += BearingTorque;
        for (var i = 0; i < SpinSubsteps; i++)
        {
            var force = Tyre.Force(forwardVelocity, sideVelocity, Spin * radius, peakForce).X;
            const float probe = 0.01f;
            var slope = (Tyre.Force(forwardVelocity, sideVelocity, (Spin + probe) * radius, peakForce).X - force) / probe;
            var resistance = Inertia + h * radius * MathF.Max(slope, 0);
            var net = driveTorque - force * radius;
            if (Spin == 0f)
            {
                Spin = MathF.Abs(net) <= brakeTorque ? 0f : h * (net - brakeTorque * MathF.Sign(net)) / resistance;
                continue;
            }

            var next = Spin + h * (net - brakeTorque * MathF.Sign(Spin)) / resistance;
            Spin = MathF.Sign(next) == MathF.Sign(Spin) ? next : 0f;
        }

        SpinAngle = (SpinAngle + Spin * dt) % (2 * MathF.PI);
    }

    /// <summary>Moves the drawn spin angle on, every step or at the given rate per second.</summary>
    public void ShowSpin(float updateRate, float dt)
    {
        sinceSpinShown += dt;
        if (updateRate > 0 && sinceSpinShown < 1f / updateRate)
            return;
        sinceSpinShown = 0;
        ShownSpinAngle = SpinAngle;
    }

    public void Stop()
    {
        Spin = 0;
        Grounded = false;
        Compression = 0;
    }
}
