using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Controls;

/// <summary>
/// Drives a mission the way a player does: it holds and taps the on-screen controls with its own
/// fingers, steering towards the course's current goal, backing out when stuck and resetting when
/// the vehicle lies on its side.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const int GasFinger = 10;
    private const int ReverseFinger = 11;
    private const int SteerFinger = 12;
    private const int ResetFinger = 13;

    private string heldSteer = "";
    private float stuckSince = -1;
    private float reversingUntil = -1;
    private float tippedSince = -1;
    private int unstickTries;
    private bool resetPressed;
    private Vector3? wanderGoal;

    private static InputState fingers => Runtime.Current.Input;

    protected override void Update()
    {
        var vehicle = GameScript.instance?.currentVehicleController;
        if (resetPressed)
        {
            fingers.Release(ResetFinger);
            resetPressed = false;
        }

        if (vehicle == null || GameManager.instance.isGameFinished || Time.TimeScale == 0)
        {
            releaseAll();
            return;
        }

        if (needsReset(vehicle))
        {
            tap(ResetFinger, ControlNames.refreshButton);
            return;
        }

        var goal = currentGoal(vehicle.Transform.Position);
        if (goal == null)
        {
            releaseAll();
            return;
        }

        drive(vehicle, goal.Value);
    }

    private void drive(VehicleController vehicle, Vector3 goal)
    {
        var angle = headingTo(vehicle.Transform, goal);
        var distance = Vector2.Distance(flat(vehicle.Transform.Position), flat(goal));
        if (Time.Now < reversingUntil)
        {
            hold(ReverseFinger, ControlNames.reversePedal);
            fingers.Release(GasFinger);
            steer(-MathF.Sign(angle) * 90f);
            return;
        }

        steer(angle);
        var speed = vehicle.Speed;
        var tooFast = speed > cornerSpeed(MathF.Abs(angle), distance);
        if (tooFast)
            fingers.Release(GasFinger);
        else
            hold(GasFinger, ControlNames.gasPedal);
        // Well over the pace the turn allows: the reverse pedal brakes while rolling forwards.
        if (tooFast && speed > cornerSpeed(MathF.Abs(angle), distance) + 4f)
            hold(ReverseFinger, ControlNames.reversePedal);
        else
            fingers.Release(ReverseFinger);
        watchForStuck(vehicle, tooFast);
    }

    /// <summary>The speed at which a turn of this many degrees still makes a goal this far away, m/s.</summary>
    private static float cornerSpeed(float angle, float distance)
    {
        if (angle < 12f)
            return float.PositiveInfinity;
        var tight = Math.Clamp((angle - 12f) / 60f, 0f, 1f);
        var room = Math.Clamp(distance / 120f, 0.25f, 1f);
        return 8f + (30f - 8f) * (1f - tight) * room;
    }

    /// <summary>Held gas without moving for a second and a half: back out, turning the other way.</summary>
    private void watchForStuck(VehicleController vehicle, bool coasting)
    {
        if (coasting || MathF.Abs(vehicle.Speed) > 1f)
        {
            stuckSince = -1;
            return;
        }

        if (stuckSince < 0)
        {
            stuckSince = Time.Now;
            return;
        }

        if (Time.Now - stuckSince < 1.5f)
            return;
        stuckSince = -1;
        unstickTries++;
        reversingUntil = Time.Now + 1.5f;
    }

    /// <summary>On its side or roof for a second, or stuck again and again: the reset button.</summary>
    private bool needsReset(VehicleController vehicle)
    {
        var tipped = vehicle.Transform.Up.Y < 0.5f;
        tippedSince = tipped ? (tippedSince < 0 ? Time.Now : tippedSince) : -1;
        if ((tipped && Time.Now - tippedSince > 1f) || unstickTries >= 3)
        {
            tippedSince = -1;
            unstickTries = 0;
            return true;
        }

        return false;
    }

    /// <summary>Where the course wants the vehicle next, by game type.</summary>
    private Vector3? currentGoal(Vector3 from)
    {
        var gameType = GameManager.instance.getCurrentLevel()?.gameType;
        switch (gameType)
        {
            case "offroad":
                return nearestLiveGate(from) ?? finish();
            case "checkpoints":
                return nearestLiveGate(from);
            case "racing":
                return GameObject.FindAll<WaypointController>().FirstOrDefault()?.CurrentWaypoint?.Position ?? finish();
            case "jump":
                return finish();
            case "free":
                return wander(from);
            default:
                return null;
        }
    }

    private static Vector3? nearestLiveGate(Vector3 from) =>
        GameObject.FindAll<CheckpointScript>()
            .Where(g => !g.passed && g.GetComponent<Collider>() is { Enabled: true })
            .Select(g => (Vector3?)g.Transform.Position)
            .MinBy(p => Vector3.DistanceSquared(p!.Value, from));

    private static Vector3? finish() => GameObject.FindAll<FinishPositionScript>().FirstOrDefault()?.Transform.Position;

    /// <summary>Free rides have no goal: it roams from one random spot to the next.</summary>
    private Vector3 wander(Vector3 from)
    {
        if (wanderGoal == null || Vector2.Distance(flat(from), flat(wanderGoal.Value)) < 15f)
        {
            var random = Runtime.Current.Random;
            wanderGoal = new Vector3(random.Range(-300f, 300f), 0, random.Range(-300f, 300f));
        }

        return wanderGoal.Value;
    }

    /// <summary>Degrees from the vehicle's heading to the goal, positive when the goal lies to the right.</summary>
    public static float headingTo(Transform vehicle, Vector3 goal)
    {
        var forward = flat(vehicle.Forward);
        var towards = flat(goal - vehicle.Position);
        if (forward.LengthSquared() < 1e-6f || towards.LengthSquared() < 1e-6f)
            return 0;
        var cross = forward.Y * towards.X - forward.X * towards.Y;
        var dot = Vector2.Dot(forward, towards);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    private void steer(float angle)
    {
        var wanted = angle > 4f ? ControlNames.rollRight : angle < -4f ? ControlNames.rollLeft : "";
        if (wanted == heldSteer)
            return;
        fingers.Release(SteerFinger);
        heldSteer = wanted;
        if (wanted != "")
            hold(SteerFinger, wanted);
    }

    private static void hold(int finger, string control)
    {
        if (fingers.IsDown(finger) || OnScreenControls.screenPointOf(control) is not { } point)
            return;
        fingers.Press(finger, point);
    }

    private void tap(int finger, string control)
    {
        releaseAll();
        hold(finger, control);
        resetPressed = true;
    }

    private void releaseAll()
    {
        foreach (var finger in new[] { GasFinger, ReverseFinger, SteerFinger })
            fingers.Release(finger);
        heldSteer = "";
    }

    private static Vector2 flat(Vector3 v) => new(v.X, v.Z);
}
