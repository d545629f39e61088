/*
 * Checks the gearbox twice: alone, fed with made-up speeds through a local function that logs gear
 * and revs, and inside a driving vehicle, where the engine sound's pitch has to follow it. The
 * first test needs no simulation, as it passes the time step itself. The second samples gear and
 * pitch after every host step.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests.Vehicles;

/// <summary>The automatic gearbox and the engine sound that follows it.</summary>
public sealed class VehicleEngineAudioTests : IDisposable
{
    private const int FramesPerSecond = 50;
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_gearbox_shifts_up_with_speed_down_as_it_falls_and_holds_the_revs_in_range()
    {
        var gearbox = new Gearbox();
        var gears = new List<int>();
        var rpms = new List<float>();
        // One gearbox goes through all the phases, so each call continues from the gear the last
        // one left.
        void Drive(float speed, float throttle)
        {
            gearbox.Update(speed, throttle, topSpeed: 37.5f, reverseTopSpeed: 15f, dt: 0.02f);
            gears.Add(gearbox.Gear);
            rpms.Add(gearbox.Rpm);
        }

        // The standing update logs gear 0, the entry that Skip(1) drops below.
        Drive(0, 0);
        Assert.Equal(0, gearbox.Gear);
        for (var speed = 0f; speed <= 37.5f; speed += 0.05f)
            Drive(speed, 1);
        // Distinct keeps first appearances in order, so this fails if a gear is skipped or reached
        // out of turn.
        Assert.Equal(Enumerable.Range(1, Gearbox.ForwardGears), gears.Skip(1).Distinct());

        gears.Clear();
        for (var speed = 37.5f; speed >= 0; speed -= 0.05f)
            Drive(speed, 0);
        Assert.Equal(Enumerable.Range(0, Gearbox.ForwardGears + 1).Reverse(), gears.Distinct());

        Drive(-3, -1);
        Assert.Equal(-1, gearbox.Gear);
        // Only the gears were cleared in between, so this covers the revs of the climb, the
        // slowing and the reverse step.
        Assert.All(rpms, rpm => Assert.InRange(rpm, Gearbox.IdleRpm, Gearbox.MaxRpm));
        Assert.True(rpms.Max() > 6000);
    }

    [Fact]
    public void Driving_off_shifts_up_and_the_engine_note_rises_with_the_revs_until_it_is_disabled()
    {
        TestVehicle.FlatGround();
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        var engine = vehicle.GetComponent<VehicleEngineAudio>()!;
        engine.EngineClip = new AudioClip("engine", new float[100], 1000);
        host.Step(FramesPerSecond);
        Assert.Equal(0, engine.CurrentGear);
        Assert.True(engine.Source!.IsPlaying);
        // The idle pitch, read before the throttle opens, is the baseline for the rise.
        var idlePitch = engine.Source.Pitch;

        vehicle.Throttle = 1;
        var gears = new List<int>();
        var highestPitch = 0f;
        for (var i = 0; i < 20 * FramesPerSecond; i++)
        {
            host.Step();
            gears.Add(engine.CurrentGear);
            highestPitch = MathF.Max(highestPitch, engine.Source.Pitch);
        }

        // Equal to its own sorted copy means that the gear never dropped during the run.
        Assert.Equal(gears.Order(), gears);
        Assert.True(gears[^1] >= 4, $"in gear {gears[^1]} at {vehicle.Speed} m/s");
        Assert.True(highestPitch > idlePitch * 2);

        // No host step in between: switching Enabled must stop and restart the sound at once.
        engine.Enabled = false;
        Assert.False(engine.Source.IsPlaying);
        engine.Enabled = true;
        Assert.True(engine.Source.IsPlaying);
    }
}
