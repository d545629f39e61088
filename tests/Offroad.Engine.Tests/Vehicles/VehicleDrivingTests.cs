/*
 * Drives test vehicles over flat ground and holds the results against ranges for acceleration,
 * braking, reversing, turning, sliding and recovery. Tests set the controller's inputs and tuning,
 * step the host at 50 steps a second and read back speed, wheel spin and pose. Those that need a
 * rolling start go through DriveUpTo, which settles the vehicles first and leaves the throttle at
 * 0. Headings are compared through Wrap, because they jump at 180 degrees.
 */
using System.Numerics;
using Offroad.Engine;
using Xunit.Abstractions;

namespace Offroad.Engine.Tests.Vehicles;

/// <summary>The reference SUV's tuning on flat ground: how it accelerates, brakes, reverses, turns and slides.</summary>
public sealed class VehicleDrivingTests : IDisposable
{
    private const int FramesPerSecond = 50;
    private readonly GameHost host = new();
    private readonly ITestOutputHelper output;

    public VehicleDrivingTests(ITestOutputHelper output)
    {
        this.output = output;
        TestVehicle.FlatGround();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Reaches_nine_tenths_of_its_top_speed_and_a_stronger_engine_gets_there_sooner()
    {
        var reference = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        // The two run side by side in one simulation, 30 m apart, so they share the clock and the
        // ground.
        var stronger = TestVehicle.Build(new Vector3(30, 0.3f, 0));
        stronger.MaxDriveForce = 7100;
        // A second at rest lets the suspension settle before the clock starts.
        host.Step(FramesPerSecond);

        reference.Throttle = stronger.Throttle = 1;
        var start = Time.Now;
        float? referenceTime = null, strongerTime = null;
        host.RunUntil(
            () =>
            {
                // The ??= keeps the first moment of crossing; later steps leave it alone while the
                // other vehicle catches up.
                if (reference.Speed >= 0.9f * reference.MaxForwardSpeed)
                    referenceTime ??= Time.Now - start;
                if (stronger.Speed >= 0.9f * stronger.MaxForwardSpeed)
                    strongerTime ??= Time.Now - start;
                return referenceTime != null && strongerTime != null;
            },
            60 * FramesPerSecond,
            "both vehicles reach 90 % of their top speed");
        output.WriteLine($"90 % of top speed: reference {referenceTime:0.0} s, stronger engine {strongerTime:0.0} s");

        Assert.InRange(referenceTime!.Value, 8f, 30f);
        Assert.True(strongerTime < referenceTime * 0.85f, $"stronger engine {strongerTime} s, reference {referenceTime} s");
        // Ten more seconds at full throttle show that the speed levels off and doesn't creep past
        // the maximum.
        host.Step(10 * FramesPerSecond);
        Assert.InRange(reference.Speed, 0.9f * reference.MaxForwardSpeed, reference.MaxForwardSpeed);
    }

    [Fact]
    public void Full_brake_from_20_m_s_stops_within_a_car_like_distance()
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        DriveUpTo(20, vehicle);

        vehicle.Brake = 1;
        var from = vehicle.Transform.Position;
        host.RunUntil(() => vehicle.Speed < 0.05f, 20 * FramesPerSecond, "the vehicle stops");
        var distance = Horizontal(vehicle.Transform.Position - from);
        output.WriteLine($"stopping distance from 20 m/s: {distance:0.0} m");

        // By v² / 2d, 25 m from 20 m/s is a mean deceleration of 8 m/s² and 45 m is about 4.4
        // m/s².
        Assert.InRange(distance, 25f, 45f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hard_brakes_lock_the_wheels_only_without_brake_assist(bool brakeAssist)
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        vehicle.BrakeAssist = brakeAssist;
        vehicle.MaxBrakeForce = 8000;
        DriveUpTo(20, vehicle);

        vehicle.Brake = 1;
        var lockedWhileMoving = false;
        host.RunUntil(
            () =>
            {
                // Once true it stays true. Below 3 m/s a standing wheel is not counted, because
                // all wheels come to rest at the end of an ordinary stop.
                lockedWhileMoving |= vehicle.Speed > 3 && vehicle.WheelStates.Any(w => w.SpinSpeed == 0);
                return vehicle.Speed < 0.05f;
            },
            20 * FramesPerSecond,
            "the vehicle stops");

        // Checks both ways: the wheels must lock without the assist and must not with it.
        Assert.Equal(!brakeAssist, lockedWhileMoving);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(6f)]
    public void Reversing_is_capped_by_the_top_reverse_speed(float maxReverse)
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        vehicle.MaxReverseSpeed = maxReverse;
        host.Step(FramesPerSecond);

        vehicle.Throttle = -1;
        var fastest = 0f;
        for (var i = 0; i < 25 * FramesPerSecond; i++)
        {
            host.Step();
            // Speed is negative in reverse. Taking the peak over all steps catches a brief
            // overshoot that the final speed alone would hide.
            fastest = MathF.Max(fastest, -vehicle.Speed);
        }

        // For a limit of 15 the peak must lie between 12.75 and 15, for 6 between 5.1 and 6.
        Assert.InRange(fastest, 0.85f * maxReverse, maxReverse);
        Assert.True(vehicle.Speed < -0.85f * maxReverse);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_it_the_way_the_wheel_points_in_a_plausible_circle(float steer)
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        DriveUpTo(8, vehicle);

        vehicle.Steer = steer;
        var before = vehicle.Heading();
        var (min, max) = (vehicle.Transform.Position, vehicle.Transform.Position);
        var turned = 0f;
        var lastHeading = before;
        // Ends after 400 degrees or 30 s, whichever comes first; the assertion on the angle tells
        // the two apart.
        for (var i = 0; i < 30 * FramesPerSecond && MathF.Abs(turned) < 400; i++)
        {
            // Holds about 8 m/s: full throttle up to 6, half at 7 and none from 8 upwards.
            vehicle.Throttle = Math.Clamp((8 - vehicle.Speed) * 0.5f, 0, 1);
            host.Step();
            var heading = vehicle.Heading();
            // Summing small wrapped steps lets the total pass 360 degrees, which a single heading
            // can't show.
            turned += Wrap(heading - lastHeading);
            lastHeading = heading;
            // The first 45 degrees are the entry into the turn and would stretch the extents; the
            // 355 that remain cover almost the whole circle.
            if (MathF.Abs(turned) > 45)
            {
                min = Vector3.Min(min, vehicle.Transform.Position);
                max = Vector3.Max(max, vehicle.Transform.Position);
            }
        }

        // The mean of the two diameters, halved: extents of 16 m and 18 m give (16 + 18) / 4 = 8.5
        // m.
        var radius = ((max.X - min.X) + (max.Z - min.Z)) / 4;
        output.WriteLine($"turning circle at 8 m/s, steer {steer}: radius {radius:0.0} m");
        // Heading grows clockwise, so positive steer has to turn the vehicle right.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(turned));
        Assert.True(MathF.Abs(turned) >= 400, $"turned {turned}° in 30 s");
        Assert.InRange(radius, 4f, 12f);
    }

    [Fact]
    public void A_hard_turn_at_speed_leans_but_does_not_roll_it_over()
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        DriveUpTo(25, vehicle);

        vehicle.Steer = 1;
        // Up is a unit vector, so its Y is the cosine of the lean; 1 means upright and the
        // smallest value is the largest lean.
        var lowestUp = 1f;
        for (var i = 0; i < 5 * FramesPerSecond; i++)
        {
            host.Step();
            lowestUp = MathF.Min(lowestUp, vehicle.Transform.Up.Y);
        }

        output.WriteLine($"largest lean in a full-lock turn from 25 m/s: {MathF.Acos(lowestUp) * 180 / MathF.PI:0.0}°");
        // The cosine of 15 degrees is about 0.966.
        Assert.True(lowestUp > MathF.Cos(15 * MathF.PI / 180), $"leaned to up.Y = {lowestUp}");
        Assert.Equal(4, vehicle.GroundedWheels);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_and_the_tail_slides_out()
    {
        var plain = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        var handbraked = TestVehicle.Build(new Vector3(30, 0.3f, 0));
        DriveUpTo(15, plain, handbraked);

        // Taken before steering, so each vehicle's turn is measured from its own heading.
        var headings = (plain.Heading(), handbraked.Heading());
        plain.Throttle = handbraked.Throttle = 0;
        plain.Steer = handbraked.Steer = 0.3f;
        handbraked.Handbrake = 1;
        host.Step(FramesPerSecond);

        // WheelStates runs parallel to Wheels, so the index finds each state's mount; a negative z
        // is a rear wheel.
        var rear = handbraked.WheelStates.Where((_, i) => handbraked.Wheels[i].LocalPosition.Z < 0);
        Assert.All(rear, w => Assert.Equal(0, w.SpinSpeed));
        var plainTurn = Wrap(plain.Heading() - headings.Item1);
        var slidTurn = Wrap(handbraked.Heading() - headings.Item2);
        Assert.True(slidTurn > plainTurn * 1.5f, $"handbrake turn {slidTurn}°, plain turn {plainTurn}°");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Traction_control_keeps_an_overpowered_launch_from_spinning_the_wheels(bool tractionControl)
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0), rearDriveOnly: true);
        vehicle.MaxDriveForce = 30000;
        vehicle.TractionControl = tractionControl;
        host.Step(FramesPerSecond);

        vehicle.Throttle = 1;
        host.Step(FramesPerSecond);
        // Build adds the two front wheels first, so index 2 is a rear wheel, which is driven here.
        var rear = vehicle.WheelStates[2];
        // How much faster the tyre's surface runs than the vehicle, relative to its speed. The
        // floor of 4 m/s keeps the ratio meaningful near standstill: a surface speed of 12 at 3
        // m/s gives 9 / 4 = 2.25.
        var slip = (rear.SpinSpeed * TestVehicle.WheelRadius - vehicle.Speed) / MathF.Max(vehicle.Speed, 4);

        if (tractionControl)
            Assert.InRange(slip, 0f, vehicle.TractionControlRatio * 1.2f);
        else
            Assert.True(slip > 1, $"slip ratio {slip}");
    }

    [Fact]
    public void Reset_rights_a_vehicle_lying_on_its_roof_where_it_lies()
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The right-hand rotation applies first: a half roll about the vehicle's own forward axis,
        // then the yaw. The heading stays at 0.5 rad, about 29 degrees.
        var vehicle = TestVehicle.Build(new Vector3(5, 2.5f, 5), yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        host.Step(3 * FramesPerSecond);
        Assert.True(vehicle.Transform.Up.Y < -0.9f, "it lies on its roof");
        var heading = vehicle.Heading();
        var where = vehicle.Transform.Position;

        vehicle.ResetVehicle();
        // Checked before any step, so the reset itself must right the vehicle, not the physics
        // afterwards.
        Assert.True(vehicle.Transform.Up.Y > 0.999f);
        Assert.Equal(heading, vehicle.Heading(), 1f);
        Assert.Equal(Vector3.Zero, vehicle.Body().Velocity);

        // Two seconds on, it must have settled on its wheels without sliding or bouncing off from
        // where it lay.
        host.Step(2 * FramesPerSecond);
        Assert.Equal(4, vehicle.GroundedWheels);
        Assert.True(vehicle.Transform.Up.Y > 0.99f);
        Assert.True(Horizontal(vehicle.Transform.Position - where) < 0.5f);
    }

    /// <summary>Lets the vehicles settle, then drives each at full throttle until it reaches the speed.</summary>
    private void DriveUpTo(float speed, params VehicleController[] vehicles)
    {
        host.Step(FramesPerSecond / 2);
        foreach (var vehicle in vehicles)
            vehicle.Throttle = 1;
        // A throttle of 0 doubles as the mark that a vehicle has arrived. One that gets there
        // early coasts while the rest catch up, so it may be below the speed on return.
        host.RunUntil(
            () =>
            {
                foreach (var vehicle in vehicles.Where(v => v.Speed >= speed))
                    vehicle.Throttle = 0;
                return vehicles.All(v => v.Throttle == 0);
            },
            30 * FramesPerSecond,
            $"the vehicles reach {speed} m/s");
    }

    /// <summary>
    /// Leaves height out, so movement on the suspension doesn't count as distance.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// One correction is enough, since two headings differ by at most 360 degrees: from 179 to -179
    /// the difference is -358, which becomes 2.
    /// </summary>
    private static float Wrap(float degrees) => degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
}
