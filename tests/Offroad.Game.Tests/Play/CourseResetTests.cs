/*
 * Plays level 0 of a course in a headless host, moves the vehicle away from a known point, taps
 * RESET and compares where it stands and which way it faces. OpenLevel brings up the host and
 * level, the autopilot or two held fingers do the driving, and PressReset taps the button.
 * Positions and headings are compared on the ground plane through Flat, so height plays no part in
 * them.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

/// <summary>The RESET control on a course, pressed through the on-screen button as a player presses it.</summary>
public sealed class CourseResetTests
{
    /// <summary>
    /// Differs from fingers 10 and 11, which hold the pedal and the steering, so touches cannot be
    /// mixed up.
    /// </summary>
    private const int ResetFinger = 20;

    [Fact]
    public void A_reset_after_a_gate_puts_the_vehicle_at_that_gate_facing_the_next()
    {
        using var host = OpenLevel("Hummer H2", 0);
        // Positions are copied before driving, so they can still be compared later, when a passed
        // gate may have been destroyed.
        var gates = GameObject.FindAll<CheckpointScript>().Select(g => (gate: g, at: g.Transform.Position)).ToList();
        var autopilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        StepUntil(host, () => gates.Any(g => g.gate.passed), seconds: 120);
        var passed = gates.First(g => g.gate.passed).at;
        StepFor(host, 3f); // on past it, away from the gate
        // The autopilot has to be gone before the reset, or it would drive the vehicle off again.
        // The step lets the removal take effect.
        GameObject.Destroy(autopilot.GameObject);
        host.Step();
        var vehicle = Vehicle();
        // Guards the test itself: a vehicle still near the gate would meet the reset check even if
        // the button did nothing.
        Assert.True(Flat(vehicle.Transform.Position - passed).Length() > 10f, "the vehicle should have driven on from the gate");

        PressReset(host);

        Assert.True(Flat(vehicle.Transform.Position - passed).Length() < 1f, $"reset to {vehicle.Transform.Position}, the gate is at {passed}");
        // The expected goal is the unpassed gate nearest to the passed one. Squared distance gives
        // the same order as distance.
        var next = gates.Where(g => !g.gate.passed).MinBy(g => Vector3.DistanceSquared(g.at, passed)).at;
        AssertFacing(vehicle, next);
        Assert.True(vehicle.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void A_reset_before_any_gate_puts_the_vehicle_back_at_the_start_facing_the_first_gate()
    {
        using var host = OpenLevel("Hummer H2", 0);
        var start = GameObject.FindWithTag("StartPosition")!.Transform.Position;
        var firstGate = GameObject.FindAll<CheckpointScript>().MinBy(g => Vector3.DistanceSquared(g.Transform.Position, start))!.Transform.Position;
        var gas = OnScreenControls.screenPointOf(ControlNames.gasPedal)!.Value;
        var steer = OnScreenControls.screenPointOf(ControlNames.rollLeft)!.Value;
        // Gas and left are held together so that the vehicle changes heading as well as place, and
        // the reset has both to undo.
        Runtime.Current.Input.Press(10, gas);
        Runtime.Current.Input.Press(11, steer);
        StepFor(host, 4f);
        Runtime.Current.Input.Release(10);
        Runtime.Current.Input.Release(11);
        var vehicle = Vehicle();
        Assert.True(Flat(vehicle.Transform.Position - start).Length() > 10f, "the vehicle should have driven off the start");

        PressReset(host);

        Assert.True(Flat(vehicle.Transform.Position - start).Length() < 1f, $"reset to {vehicle.Transform.Position}, the start is at {start}");
        AssertFacing(vehicle, firstGate);
        Assert.True(Flat(vehicle.GetComponent<Rigidbody>()!.Velocity).Length() < 0.5f, "the reset leaves the vehicle at rest");
    }

    /// <summary>
    /// The course files and content are registered before the level opens, and a second of frames
    /// then lets the scene settle before tests look things up. The fixed seed keeps runs
    /// repeatable. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost OpenLevel(string vehicle, int level)
    {
        var host = new GameHost(new GameHostOptions { Seed = 0 });
        CourseFiles.open(host.Runtime, "special");
        GameContent.register(host.Runtime);
        LevelStart.Open(host, vehicle, level);
        StepFor(host, 1f);
        return host;
    }

    private static VehicleController Vehicle() => GameScript.instance!.currentVehicleController!;

    /// <summary>
    /// A tap takes two frames, one with the finger down and one after it lifts. It throws if the
    /// button has no screen point.
    /// </summary>
    private static void PressReset(GameHost host)
    {
        Runtime.Current.Input.Press(ResetFinger, OnScreenControls.screenPointOf(ControlNames.refreshButton)!.Value);
        host.Step();
        Runtime.Current.Input.Release(ResetFinger);
        host.Step();
    }

    private static void AssertFacing(VehicleController vehicle, Vector3 goal)
    {
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8 degrees.
        var towards = Vector2.Normalize(Flat(goal - vehicle.Transform.Position));
        var forward = Vector2.Normalize(Flat(vehicle.Transform.Forward));
        Assert.True(Vector2.Dot(towards, forward) > 0.99f, $"faces {forward}, the next goal lies towards {towards}");
    }

    private static void StepFor(GameHost host, float seconds)
    {
        // The cast drops any part of a frame, so the time run is never longer than asked.
        for (var frame = 0; frame < (int)(seconds / host.FrameDelta); frame++)
            host.Step();
    }

    private static void StepUntil(GameHost host, Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so one already true costs no frames. It is
        // tested again after the loop, so success on the very last frame still counts.
        for (var frame = 0; frame < (int)(seconds / host.FrameDelta) && !done(); frame++)
            host.Step();
        Assert.True(done(), "not reached in time");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
