using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// A ray-cast vehicle: one chassis <see cref="Rigidbody"/> on this object and wheels that are not bodies.
/// Every physics step, before the world steps, each wheel casts a ray down the chassis' up axis
/// (ignoring this object's own layer and triggers); the spring and damper push the chassis along its
/// up axis and the tyre pushes it along and across the wheel, at the contact point. Tuning may change
/// at any time; the defaults are those of a mid-range SUV.
/// </summary>
public sealed class VehicleController : Behaviour
{
    // Springs are sized from the mass (this bounce frequency, in hertz) so that every vehicle sits and bounces alike.
    private const float SuspensionFrequency = 1.6f;

    // Dampers resist extending more than compressing, so a landing does not throw the vehicle back up.
    private const float BumpDampingRatio = 0.4f;
    private const float ReboundDampingRatio = 0.9f;

    // Past the travel the bump stop pushes the wheel back out by this share of the excess per step.
    private const float BumpStopRecovery = 0.2f;

    // Anti-roll bar stiffness as a share of a spring's; enough to keep the lean to a few degrees.
    private const float AntiRollStiffness = 0.3f;
    private const float MaxLoadPerStaticLoad = 20f;

    private const float RollingResistance = 0.015f;

    // The rear brakes get this share of the brake force, so that braking in a turn does not spin the tail out.
    private const float RearBrakeShare = 0.6f;

    // Share of the drive force the engine holds back with the pedal released.
    private const float EngineBraking = 0.05f;

    // Half the air density times the frontal area of an SUV, so that a coefficient of 1.5 costs
    // about 1 kN at 40 m/s.
    private const float DragScale = 0.4f;

    // The drive force fades as 1 − (speed / top speed)^12: full pull nearly to the top, so the top speed is reached despite the drag.
    private const float DriveFadeExponent = 12f;

    private const float SteerAtRest = 32f;
    private const float SteerAtTopSpeed = 6f;

    // At speed full lock is the angle that turns at this share of the tyres' grip, plus most of the slip angle
    // the front tyres need to give it: as tight as the tyres allow, neither ploughing wide nor spinning round.
    private const float SteerGripShare = 0.9f;
    private const float SteerSlipShare = 0.7f;

    // Steering input per second: full lock in a quarter second, back to centre quicker, whatever device gives the input.
    private const float SteerRate = 4f;
    private const float SteerReturnRate = 6f;

    // In the air the chassis is turned towards the ground it will land on at this rate (1/s²) at full air control,
    // with its spin damped at this rate (1/s), so that it comes down on its wheels. The landing is looked for
    // along the flight path, this many pieces of this many seconds ahead.
    private const float AirRighting = 12f;
    private const float AirSpinDamping = 4f;
    private const int FlightPieces = 16;
    private const float FlightPieceSeconds = 0.15f;

    private const float ResetClearance = 0.15f;

    // A reset to a spot looks for the ground from this far above it, so that a spot given on the surface is found.
    private const float ResetLookAbove = 3f;

    private Rigidbody? body;
    private VehicleWheel[] wheels = [];
    private WheelState[] states = [];
    private IList<WheelMount>? builtFrom;
    private int builtCount;
    private Vector3 centerOfMassBase;
    private float appliedCenterOfMassOffset = float.NaN;
    private float steerSmoothed;
    private float wheelBase;

    public IList<WheelMount> Wheels { get; set; } = new List<WheelMount>();

    /// <summary>−1 full left … +1 full right.</summary>
    public float Steer { get; set => field = Math.Clamp(value, -1f, 1f); }

    /// <summary>−1 full drive backwards … +1 full drive forwards.</summary>
    public float Throttle { get; set => field = Math.Clamp(value, -1f, 1f); }

    public float Brake { get; set => field = Math.Clamp(value, 0f, 1f); }

    /// <summary>Locks the rear wheels, which then slide.</summary>
    public float Handbrake { get; set => field = Math.Clamp(value, 0f, 1f); }

    /// <summary>Forward speed in m/s; negative when rolling backwards.</summary>
    public float Speed => body == null ? 0 : Vector3.Dot(body.Velocity, Transform.Forward);

    /// <summary>Brake force at each front wheel's contact at full brake, in newtons; the rear wheels get 60 % of it.</summary>
    public float MaxBrakeForce { get; set; } = 4000f;

    /// <summary>With brake assist on, the slip ratio whose grip the brake is held to: the wheels slow but do not lock.</summary>
    public float BrakeAssistRatio { get; set; } = 0.3f;

    public bool BrakeAssist { get; set; } = true;

    /// <summary>Drive force at full throttle, in newtons, shared over the driven wheels.</summary>
    public float MaxDriveForce { get; set; } = 4815f;

    /// <summary>Speed in m/s at which the drive force has faded to nothing, forwards.</summary>
    public float MaxForwardSpeed { get; set; } = 37.5f;

    public float MaxReverseSpeed { get; set; } = 15f;

    /// <summary>
    /// Raises the centre of mass along the chassis' up axis from its base: between the wheels, half way up
    /// their suspension travel. (A body box's own centre sits far too high for a car.)
    /// </summary>
    public float CenterOfMassHeightOffset { get; set; } = 0.134f;

    /// <summary>With traction control on, the slip ratio a driven wheel may reach; above it the drive is cut.</summary>
    public float TractionControlRatio { get; set; } = 0.3f;

    public bool TractionControl { get; set; } = true;

    /// <summary>Friction coefficient of the tyres at the top of their slip curve.</summary>
    public float Grip { get; set; } = 1.05f;

    /// <summary>0…1: how strongly the chassis is turned level and nose into the flight while all wheels are off the ground.</summary>
    public float AirControl { get; set; } = 0.5f;

    /// <summary>Air drag: this coefficient times the speed squared, opposing the motion.</summary>
    public float DragCoefficient { get; set; } = 1.5f;

    /// <summary>Where <see cref="WheelState.Center"/> puts a wheel: 0 at its spec position, 1 where the suspension holds it.</summary>
    public int WheelPositionMode { get; set; } = 1;

    /// <summary>How many times a second <see cref="WheelState.SpinAngle"/> moves on; 0 = every physics step.</summary>
    public float WheelSpinUpdateRate { get; set; }

    public int GroundedWheels { get; private set; }

    public IReadOnlyList<WheelState> WheelStates => states;

    /// <summary>Rights the vehicle where it stands: upright with its heading kept, lifted clear of the ground, at rest.</summary>
    public void ResetVehicle()
    {
        if (!Prepare(out var chassis))
            return;
        var forward = Transform.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-4f)
            forward = -Transform.Up with { Y = 0 }; // standing on its nose or tail: the roof pointed where it heads
        var upright = Rotations.LookRotation(forward.LengthSquared() < 1e-4f ? Vector3.UnitZ : forward);
        SettleAt(chassis, Transform.Position, upright, chassis.WorldCenterOfMass + Vector3.UnitY);
    }

    /// <summary>
    /// Puts the vehicle upright at a spot, heading that many degrees clockwise from +Z, lifted clear of the
    /// ground (or deck) under the spot, at rest.
    /// </summary>
    public void ResetVehicle(Vector3 position, float heading)
    {
        if (!Prepare(out var chassis))
            return;
        SettleAt(chassis, position, Rotations.FromEuler(0, heading, 0), position + (Vector3.UnitY * ResetLookAbove));
    }

    /// <summary>Stands the vehicle on whatever lies under <paramref name="lookFrom"/>, its wheels just clear of it, and stops everything that moves.</summary>
    private void SettleAt(Rigidbody chassis, Vector3 position, Quaternion rotation, Vector3 lookFrom)
    {
        var lowestWheel = wheels.Length == 0 ? 0 : wheels.Min(w => w.Spec.LocalPosition.Y - w.Spec.Radius);
        if (Physics.Raycast(lookFrom, -Vector3.UnitY, out var ground, 100f, OwnLayerExcluded))
            position.Y = ground.Point.Y - lowestWheel + ResetClearance;

        chassis.Teleport(position, rotation);
        chassis.Velocity = Vector3.Zero;
        chassis.AngularVelocity = Vector3.Zero;
        foreach (var wheel in wheels)
            wheel.Stop();
        steerSmoothed = 0;
    }

    protected internal override void FixedUpdate()
    {
        // A body that is off or kinematic takes no forces; they would only pile up until it came back.
        if (!Prepare(out var chassis) || chassis.IsKinematic || !chassis.IsActiveAndEnabled)
            return;
        var dt = Time.FixedDeltaTime;
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var speed = Vector3.Dot(chassis.Velocity, forward);

        var returning = MathF.Abs(Steer) < MathF.Abs(steerSmoothed) || MathF.Sign(Steer) != MathF.Sign(steerSmoothed);
        steerSmoothed = MoveTowards(steerSmoothed, Steer, (returning ? SteerReturnRate : SteerRate) * dt);
        var steerAngle = steerSmoothed * MaxSteerAngle(speed);
        foreach (var wheel in wheels)
        {
            wheel.SteerAngle = wheel.Spec.Steers ? steerAngle : 0;
            wheel.Cast(toWorld, up, OwnLayerExcluded);
        }

        var massPerWheel = chassis.Mass / wheels.Length;
        var staticLoad = massPerWheel * Physics.Gravity.Length();
        var omega = 2 * MathF.PI * SuspensionFrequency;
        var stiffness = massPerWheel * omega * omega;
        var criticalDamping = 2 * MathF.Sqrt(stiffness * massPerWheel);
        var driven = DrivenWheels();

        GroundedWheels = 0;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            var load = 0f;
            if (wheel.Grounded)
            {
                GroundedWheels++;
                load = SuspensionLoad(chassis, wheel, up, stiffness, criticalDamping, massPerWheel, staticLoad, dt);
                chassis.AddForceAtPosition(up * load, wheel.Hit.Point);
                OnGroundBody(wheel)?.AddForceAtPosition(-up * load, wheel.Hit.Point);
            }

            DriveWheel(chassis, wheel, load, forward, up, speed, driven, massPerWheel, staticLoad, dt);
            wheel.ShowSpin(WheelSpinUpdateRate, dt);
        }

        var velocity = chassis.Velocity;
        chassis.AddForce(-velocity * velocity.Length() * DragCoefficient * DragScale);
        if (GroundedWheels == 0)
            SteadyInTheAir(chassis, up);
        // Filled in place: the renderer and the sound read them every frame.
        for (var i = 0; i < wheels.Length; i++)
            states[i] = Describe(wheels[i], toWorld, up);
    }

    private int DrivenWheels()
    {
        var driven = 0;
        foreach (var wheel in wheels)
        {
            if (wheel.Spec.Driven)
                driven++;
        }

        return driven;
    }

    /// <summary>Spring and damper, the anti-roll bar against the wheel across the axle, and the bump stop.</summary>
    private float SuspensionLoad(Rigidbody chassis, VehicleWheel wheel, Vector3 up, float stiffness, float criticalDamping, float massPerWheel, float staticLoad, float dt)
    {
        var travel = wheel.Spec.SuspensionTravel;
        var spring = stiffness * MathF.Min(wheel.Compression, travel);
        // How fast the chassis closes on the ground at this wheel, now rather than over the last step.
        var rate = -Vector3.Dot(ContactVelocity(chassis, wheel), up);
        var damper = criticalDamping * (rate > 0 ? BumpDampingRatio : ReboundDampingRatio) * rate;
        var antiRoll = wheel.Partner < 0 ? 0 : stiffness * AntiRollStiffness * (wheel.Compression - wheels[wheel.Partner].Compression);
        var excess = wheel.Compression - travel;
        // Bottoming out is a dead stop, like a contact: it takes the wheel's share of the closing speed,
        // eases the wheel back within its travel, and gives no energy back.
        var bumpStop = excess > 0 ? MathF.Max(massPerWheel * (rate + BumpStopRecovery * excess / dt) / dt, 0) : 0;
        return Math.Clamp(spring + damper + antiRoll + bumpStop, 0, staticLoad * MaxLoadPerStaticLoad);
    }

    /// <summary>Velocity of the chassis at the wheel's contact, relative to the ground there.</summary>
    private static Vector3 ContactVelocity(Rigidbody chassis, VehicleWheel wheel)
    {
        var velocity = chassis.GetPointVelocity(wheel.Hit.Point);
        if (OnGroundBody(wheel) is { } ground)
            velocity -= ground.GetPointVelocity(wheel.Hit.Point);
        return velocity;
    }

    /// <summary>Drive, brakes and tyre grip of one wheel: its spin moves on and the tyre's force goes to the chassis.</summary>
    private void DriveWheel(
        Rigidbody chassis, VehicleWheel wheel, float load, Vector3 forward, Vector3 up, float speed, int driven, float massPerWheel, float staticLoad, float dt)
    {
        var normal = wheel.Grounded ? wheel.Hit.Normal : up;
        var heading = wheel.SteerAngle == 0 ? forward : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * MathF.PI / 180f));
        var along = Vector3.Normalize(heading - normal * Vector3.Dot(heading, normal));
        var across = Vector3.Cross(normal, along);

        var contactVelocity = wheel.Grounded ? ContactVelocity(chassis, wheel) : Vector3.Zero;

        var forwardVelocity = Vector3.Dot(contactVelocity, along);
        var sideVelocity = Vector3.Dot(contactVelocity, across);
        var radius = wheel.Spec.Radius;

        // The most the tyre can push with under this load.
        var peakForce = load * Grip;
        var driveForce = wheel.Spec.Driven ? DriveForce(wheel, peakForce, forwardVelocity, speed, driven) : 0;
        var brakeForce = Brake * MaxBrakeForce * (wheel.IsRear ? RearBrakeShare : 1);
        if (BrakeAssist)
            brakeForce = AssistedBrake(brakeForce, wheel, peakForce, forwardVelocity);
        if (wheel.IsRear)
            brakeForce += Handbrake * 2 * Grip * MathF.Max(staticLoad, load);
        if (wheel.Spec.Driven && MathF.Abs(Throttle) < 0.05f)
            brakeForce += EngineBraking * MaxDriveForce / driven;
        brakeForce += RollingResistance * load;

        wheel.Integrate(forwardVelocity, sideVelocity, peakForce, driveForce * radius, brakeForce * radius, dt);
        if (!wheel.Grounded)
            return;

        var grip = Tyre.Force(forwardVelocity, sideVelocity, wheel.Spin * radius, peakForce);
        // The tyre cannot push the chassis past where it stops slipping within one step.
        var longitudinal = ClampMagnitude(grip.X, massPerWheel * MathF.Abs(wheel.Spin * radius - forwardVelocity) / dt);
        var lateral = ClampMagnitude(grip.Y, massPerWheel * MathF.Abs(sideVelocity) / dt);
        var force = along * longitudinal + across * lateral;
        chassis.AddForceAtPosition(force, wheel.Hit.Point);
        OnGroundBody(wheel)?.AddForceAtPosition(-force, wheel.Hit.Point);
    }

    /// <summary>This wheel's share of the drive, fading out near the top speed and held back by traction control.</summary>
    private float DriveForce(VehicleWheel wheel, float peakForce, float forwardVelocity, float speed, int driven)
    {
        if (Throttle == 0)
            return 0;
        var direction = MathF.Sign(Throttle);
        var topSpeed = direction > 0 ? MaxForwardSpeed : MaxReverseSpeed;
        var going = MathF.Max(MathF.Max(direction * speed, direction * wheel.Spin * wheel.Spec.Radius), 0);
        var share = going / MathF.Max(topSpeed, 0.1f);
        if (share >= 1)
            return 0;
        var force = Throttle * MaxDriveForce / driven * (1 - MathF.Pow(share, DriveFadeExponent));
        if (!TractionControl)
            return force;
        var slipRatio = direction * (wheel.Spin * wheel.Spec.Radius - forwardVelocity) / MathF.Max(MathF.Abs(forwardVelocity), Tyre.MinSlipSpeed);
        if (slipRatio > TractionControlRatio)
            return 0;
        return ClampMagnitude(force, Tyre.GripAtSlipRatio(TractionControlRatio, peakForce));
    }

    /// <summary>
    /// Holds the brake to the grip the tyre has at the assist's slip ratio, and lets go for a step when the
    /// wheel slips past that ratio anyway (grip spent sideways in a turn), so it never locks.
    /// </summary>
    private float AssistedBrake(float brakeForce, VehicleWheel wheel, float peakForce, float forwardVelocity)
    {
        var slipRatio = (wheel.Spin * wheel.Spec.Radius - forwardVelocity) / MathF.Max(MathF.Abs(forwardVelocity), Tyre.MinSlipSpeed);
        if (MathF.Abs(slipRatio) > BrakeAssistRatio)
            return 0;
        return MathF.Min(brakeForce, Tyre.GripAtSlipRatio(BrakeAssistRatio, peakForce));
    }

    /// <summary>
    /// Steering lock falls from 32° at rest to 6° at top speed, and never asks more of the tyres than
    /// they grip sideways: full lock at motorway speed would spin any vehicle round, or plough it wide.
    /// </summary>
    private float MaxSteerAngle(float speed)
    {
        var share = Math.Clamp(MathF.Abs(speed) / MathF.Max(MaxForwardSpeed, 0.1f), 0, 1);
        var byTopSpeed = SteerAtRest - (SteerAtRest - SteerAtTopSpeed) * MathF.Sqrt(share);
        if (wheelBase <= 0 || MathF.Abs(speed) < 1f)
            return byTopSpeed;
        var sideways = SteerGripShare * Grip * Physics.Gravity.Length();
        var byGrip = (MathF.Atan(sideways * wheelBase / (speed * speed)) + SteerSlipShare * MathF.Atan(Tyre.PeakSlipAngle)) * 180f / MathF.PI;
        return MathF.Min(byTopSpeed, byGrip);
    }

    /// <summary>
    /// With every wheel off the ground: turns the chassis towards the slope of the ground where its flight
    /// comes down and damps its tumbling, so a crest or a ramp lands it on its wheels rather than its nose.
    /// </summary>
    private void SteadyInTheAir(Rigidbody chassis, Vector3 up)
    {
        if (AirControl <= 0)
            return;
        // A change of turning rate rather than a torque, so it works alike however the mass is laid out.
        var error = Vector3.Cross(up, LandingNormal(chassis));
        chassis.AngularVelocity += AirControl * (AirRighting * error - AirSpinDamping * chassis.AngularVelocity) * Time.FixedDeltaTime;
    }

    /// <summary>The ground's normal where the flight path first meets it, in short straight pieces; level when it meets nothing.</summary>
    private Vector3 LandingNormal(Rigidbody chassis)
    {
        var point = chassis.WorldCenterOfMass;
        var velocity = chassis.Velocity;
        var gravity = Physics.Gravity;
        for (var i = 0; i < FlightPieces; i++)
        {
            var next = point + velocity * FlightPieceSeconds + gravity * (FlightPieceSeconds * FlightPieceSeconds / 2);
            var piece = next - point;
            var length = piece.Length();
            if (length > 1e-4f && Physics.Raycast(point, piece / length, out var ground, length, OwnLayerExcluded))
                return ground.Normal;
            point = next;
            velocity += gravity * FlightPieceSeconds;
        }

        return Vector3.UnitY;
    }

    private WheelState Describe(VehicleWheel wheel, Matrix4x4 toWorld, Vector3 up)
    {
        var spec = wheel.Spec;
        var hanging = Vector3.Transform(spec.LocalPosition, toWorld);
        var held = wheel.Grounded ? wheel.Mount - up * MathF.Max(spec.SuspensionTravel - wheel.Compression, 0) : hanging;
        var contact = wheel.Grounded ? wheel.Hit.Point : hanging - up * spec.Radius;
        var compression = spec.SuspensionTravel > 0 ? Math.Clamp(wheel.Compression / spec.SuspensionTravel, 0, 1) : 0;
        return new WheelState(
            wheel.Grounded, compression, wheel.Spin, wheel.SteerAngle, contact, WheelPositionMode == 0 ? hanging : held, wheel.ShownSpinAngle);
    }

    private int OwnLayerExcluded => ~(1 << GameObject.Layer);

    private static Rigidbody? OnGroundBody(VehicleWheel wheel) =>
        wheel.Hit.Rigidbody is { IsKinematic: false } other ? other : null;

    /// <summary>Finds the body, builds the wheels when the list changed, and keeps the centre of mass where the tuning puts it.</summary>
    private bool Prepare(out Rigidbody chassis)
    {
        chassis = body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"the vehicle '{GameObject.Name}' needs a Rigidbody");
        if (!ReferenceEquals(builtFrom, Wheels) || builtCount != Wheels.Count)
            BuildWheels();
        if (wheels.Length == 0)
            return false;
        if (appliedCenterOfMassOffset != CenterOfMassHeightOffset)
        {
            chassis.CenterOfMass = centerOfMassBase + Vector3.UnitY * CenterOfMassHeightOffset;
            appliedCenterOfMassOffset = CenterOfMassHeightOffset;
        }

        return true;
    }

    private void BuildWheels()
    {
        builtFrom = Wheels;
        builtCount = Wheels.Count;
        appliedCenterOfMassOffset = float.NaN;
        if (Wheels.Count == 0)
        {
            wheels = [];
            states = [];
            wheelBase = 0;
            return;
        }

        var middleZ = Wheels.Average(w => w.LocalPosition.Z);
        wheels = Wheels.Select(w => new VehicleWheel(w, w.LocalPosition.Z < middleZ - 1e-3f)).ToArray();
        for (var i = 0; i < wheels.Length; i++)
            wheels[i].Partner = AcrossTheAxle(i);
        centerOfMassBase = new Vector3(
            Wheels.Average(w => w.LocalPosition.X),
            Wheels.Average(w => w.LocalPosition.Y + w.SuspensionTravel / 2),
            middleZ);
        states = new WheelState[wheels.Length];
        wheelBase = Wheels.Max(w => w.LocalPosition.Z) - Wheels.Min(w => w.LocalPosition.Z);
    }

    /// <summary>The nearest wheel on the other side at about the same distance along the vehicle.</summary>
    private int AcrossTheAxle(int index)
    {
        var own = wheels[index].Spec.LocalPosition;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < wheels.Length; i++)
        {
            var other = wheels[i].Spec.LocalPosition;
            if (i == index || MathF.Sign(other.X) == MathF.Sign(own.X) || MathF.Abs(other.Z - own.Z) > 0.3f)
                continue;
            var distance = MathF.Abs(other.X + own.X) + MathF.Abs(other.Z - own.Z);
            if (distance < bestDistance)
                (best, bestDistance) = (i, distance);
        }

        return best;
    }

    private static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + MathF.Sign(target - current) * maxStep;

    private static float ClampMagnitude(float value, float limit) => Math.Clamp(value, -limit, limit);
}
