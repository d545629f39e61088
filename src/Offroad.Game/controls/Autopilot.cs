using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Controls;

/// <summary>
/// Drives a mission the way a player does: it holds and taps the on-screen controls with its own
/// fingers, steering towards the course's current goal (in the arena, the nearest opponent), backing
/// out when stuck and resetting when the vehicle lies on its side.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const int GasFinger = 10;
    private const int ReverseFinger = 11;
    private const int SteerFinger = 12;
    private const int ResetFinger = 13;

    // Bends are measured over this many metres of line either side, looked for this far ahead, taken at
    // this share of the tyres' sideways grip and braked for at this rate (m/s²), gentler than full braking.
    private const float BendSpan = 6f;
    private const float BendLookahead = 220f;
    private const float BendGripShare = 0.75f;
    private const float BendBraking = 4f;

    // Above this speed (m/s) it steers by the rate of turn, at full lock when this many rad/s short of the wanted rate.
    private const float YawSteeringFrom = 8f;

    /// <summary>Metres a second it roams a free ride at, off any road, where the next rock or ditch comes unannounced.</summary>
    private const float FreeRoamSpeed = 12f;

    // A hunt's gate is taken at 10 m/s, braking at 4 m/s² from far enough out to be down to it 30 m short.
    private const float HuntGateSpeed = 10f;
    private const float HuntBraking = 4f;
    private const float HuntBrakedBy = 30f;
    private const float YawForFullLock = 0.3f;

    // How the vehicle component pulls and drags: drive fading as 1 − (v / top)^12, air drag of 0.4 N per
    // (m/s)² per unit of drag coefficient, rolling resistance as a share of the weight.
    private const float DriveFade = 12f;
    private const float AirDragScale = 0.4f;
    private const float Rolling = 0.015f;

    private string heldSteer = "";
    private float steerDue;
    private float stuckSince = -1;
    private float reversingUntil = -1;
    private float tippedSince = -1;
    private int unstickTries;
    private bool resetPressed;
    private Vector3? wanderGoal;
    private int lineProgress;
    private float circlingSince = -1;
    private RacingLine? courseLine;
    private TakeOff? takeOff;
    private float lineSpeed = float.PositiveInfinity;
    private float bestSpeed;
    private readonly Dictionary<CheckpointScript, int> gateIndices = [];

    // Each run drives a little differently, as players do: its own pace in turns and its own line.
    private float pace = 1f;
    private float lineOffset;

    /// <summary>The share of its best speed it drives at: below 1 it takes every turn slower and never passes that share of the top speed.</summary>
    public float speedShare { get; set; } = 1f;

    protected override void Start()
    {
        var random = Runtime.Current.Random;
        pace = random.Range(0.96f, 1f);
        lineOffset = random.Range(-1.5f, 1.5f);
    }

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
            // The reset puts it at rest: its best run would gather speed from there too.
            bestSpeed = 0;
            tap(ResetFinger, ControlNames.refreshButton);
            return;
        }

        var (goal, lookFurther) = currentGoal(vehicle);
        if (goal == null)
        {
            releaseAll();
            return;
        }

        drive(vehicle, goal.Value, lookFurther);
    }

    /// <summary>Steers for the goal; the pace is set by the turn up to a point further on, so that it brakes before a hairpin.</summary>
    private void drive(VehicleController vehicle, Vector3 goal, Vector3? alongLine)
    {
        var further = alongLine ?? goal;
        var angle = headingTo(vehicle.Transform, goal);
        var turnAhead = MathF.Max(MathF.Abs(angle), MathF.Abs(headingTo(vehicle.Transform, further)));
        var distance = Vector2.Distance(flat(vehicle.Transform.Position), flat(further));
        if (Time.Now < reversingUntil)
        {
            hold(ReverseFinger, ControlNames.reversePedal);
            fingers.Release(GasFinger);
            steer(-MathF.Sign(angle) * 90f);
            return;
        }

        if (circling(angle, distance, vehicle.Speed))
        {
            reversingUntil = Time.Now + 1.5f;
            return;
        }

        var speed = vehicle.Speed;

        // On a line the goal is a short way along it, as pure pursuit wants; a gate may be anywhere.
        if (speed > YawSteeringFrom && alongLine != null)
            steerByYaw(vehicle, angle, Vector2.Distance(flat(vehicle.Transform.Position), flat(goal)));
        else
            steer(angle);
        var limit = MathF.Min(cornerSpeed(turnAhead, distance), lineSpeed) * pace;
        var brakeMargin = 4f;
        var gameType = GameManager.instance.getCurrentLevel()?.gameType;
        // A hunt's next gate may appear anywhere around this one: arrive slow enough to turn for it,
        // braking from as far out as a firm stop from this speed needs.
        if (gameType == "checkpoints")
            (limit, brakeMargin) = (MathF.Min(limit, gateApproachSpeed(distance)), distance < 40f ? 1f : brakeMargin);
        // A free ride roams cross-country with no line to read: at a pace the ground forgives.
        if (gameType == "free")
            limit = MathF.Min(limit, FreeRoamSpeed);
        // A jump is taken at the speed that lands it, braked for closely.
        if (gameType == "jump" && (takeOff ??= GameObject.FindAll<TakeOff>().FirstOrDefault()) is { } jump)
            (limit, brakeMargin) = (MathF.Min(limit, jump.speedAt(vehicle.Transform.Position)), 1f);
        if (speedShare < 1f)
            limit = speedShare * paceSetter(vehicle, limit);
        // A wall or a rock straight ahead within braking distance: brake now, whatever the line says.
        if (wallAhead(vehicle))
            limit = MathF.Min(limit, 6f);
        var tooFast = speed > limit;
        if (tooFast)
            fingers.Release(GasFinger);
        else
            hold(GasFinger, ControlNames.gasPedal);
        // Well over the pace the turn allows: the reverse pedal brakes while rolling forwards.
        if (tooFast && speed > limit + brakeMargin)
            hold(ReverseFinger, ControlNames.reversePedal);
        else
            fingers.Release(ReverseFinger);
        watchForStuck(vehicle, tooFast);
    }

    /// <summary>
    /// The speed it would have here at its best: gathered over the same ground from the vehicle's pull
    /// and drag, never above what the turns allow. A slower pace is that share of it, so that it is as
    /// much slower on a straight, where the best run is still gathering speed, as in a turn. m/s.
    /// </summary>
    private float paceSetter(VehicleController vehicle, float allowed)
    {
        var body = vehicle.GetComponent<Rigidbody>()!;
        var travelled = MathF.Abs(vehicle.Speed) * Time.DeltaTime;
        var top = MathF.Max(vehicle.MaxForwardSpeed, 1f);
        var pull = vehicle.MaxDriveForce * (1 - MathF.Pow(MathF.Min(bestSpeed / top, 1f), DriveFade));
        var drag = vehicle.DragCoefficient * AirDragScale * bestSpeed * bestSpeed + Rolling * body.Mass * Physics.Gravity.Length();
        var gathered = bestSpeed * bestSpeed + 2 * MathF.Max(pull - drag, 0) / body.Mass * travelled;
        bestSpeed = MathF.Min(MathF.Sqrt(gathered), allowed);
        return bestSpeed;
    }

    /// <summary>
    /// Something upright where it is going (which, sliding wide, is not where it points) closer than it
    /// stops from this speed at a firm 5 m/s², with some to spare.
    /// </summary>
    private static bool wallAhead(VehicleController vehicle)
    {
        var going = flat(vehicle.GetComponent<Rigidbody>()!.Velocity);
        var speed = going.Length();
        if (vehicle.Speed < 8f)
            return false;
        going /= speed;
        var from = vehicle.Transform.Position + Vector3.UnitY * 0.8f;
        var reach = speed * speed / 10f + 6f;
        var ownLayer = ~(1 << vehicle.GameObject.Layer);
        return Physics.Raycast(from, new Vector3(going.X, 0, going.Y), out var hit, reach, ownLayer) && MathF.Abs(hit.Normal.Y) < 0.5f;
    }

    /// <summary>The most speed that still slows to the hunt's gate speed at a firm braking over this distance, m/s.</summary>
    private static float gateApproachSpeed(float distance) =>
        MathF.Sqrt(HuntGateSpeed * HuntGateSpeed + 2f * HuntBraking * MathF.Max(distance - HuntBrakedBy, 0f));

    /// <summary>The speed at which a turn of this many degrees still makes a goal this far away, m/s.</summary>
    private static float cornerSpeed(float angle, float distance)
    {
        if (angle < 12f)
            return float.PositiveInfinity;
        var tight = Math.Clamp((angle - 12f) / 60f, 0f, 1f);
        var room = Math.Clamp(distance / 120f, 0.25f, 1f);
        return 8f + (27f - 8f) * (1f - tight) * room;
    }

    /// <summary>
    /// A goal close beside it, inside the circle its tightest turn makes, for two seconds: it would go
    /// round it for ever, so it backs off to take the turn again.
    /// </summary>
    private bool circling(float angle, float distance, float speed)
    {
        if (MathF.Abs(angle) < 75f || distance > 20f || speed > 9f)
        {
            circlingSince = -1;
            return false;
        }

        if (circlingSince < 0)
            circlingSince = Time.Now;
        if (Time.Now - circlingSince < 2f)
            return false;
        circlingSince = -1;
        return true;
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

    /// <summary>Where the course wants the vehicle next, by game type, and a point further on when it follows a line.</summary>
    private (Vector3? goal, Vector3? further) currentGoal(VehicleController vehicle)
    {
        var from = vehicle.Transform.Position;
        var gameType = GameManager.instance.getCurrentLevel()?.gameType;
        lineSpeed = float.PositiveInfinity;
        // The shown course's line stays the same for the whole mission: looked up once.
        courseLine ??= GameObject.FindAll<RacingLine>().FirstOrDefault();
        if (gameType is "offroad" or "racing" or "jump" && courseLine is { points.Length: > 1 } line)
        {
            // At the end of the line with a gate still open (knocked past it): back to that gate.
            if (lineProgress >= line.points.Length - 2 && nearestLiveGate(from) is { } missed)
                return (missed, null);
            return alongLine(line.points, from, vehicle.Speed, vehicle.Grip, nextGateOnLine(line.points));
        }

        return (goalWithoutLine(gameType, from), null);
    }

    /// <summary>The line index of the first gate still open ahead, so that it does not cut the corner past a gate.</summary>
    private int nextGateOnLine(Vector3[] points)
    {
        var next = int.MaxValue;
        foreach (var gate in GameObject.FindAll<CheckpointScript>())
        {
            if (!gate.isLive)
                continue;
            if (!gateIndices.TryGetValue(gate, out var index))
                gateIndices[gate] = index = nearestPoint(points, gate.Transform.Position);
            if (index >= lineProgress - 5)
                next = Math.Min(next, index);
        }

        return next;
    }

    /// <summary>
    /// Follows the course's line: finds the nearest point a little ahead of where it was last, then
    /// aims further along it the faster it goes.
    /// </summary>
    private (Vector3?, Vector3?) alongLine(Vector3[] points, Vector3 from, float speed, float grip, int stopAt)
    {
        var here = flat(from);
        var nearest = lineProgress;
        var window = Math.Min(points.Length - 1, lineProgress + 40);
        for (var i = lineProgress; i <= window; i++)
        {
            if (Vector2.Distance(flat(points[i]), here) < Vector2.Distance(flat(points[nearest]), here))
                nearest = i;
        }

        // Knocked far off the line (a crash, a reset): look along all of it.
        if (Vector2.Distance(flat(points[nearest]), here) > 30f)
            nearest = nearestPointSeenFromAbove(points, here);
        lineProgress = nearest;
        var spacing = MathF.Max(Vector3.Distance(points[0], points[1]), 0.5f);
        var lookahead = Math.Clamp(8f + MathF.Abs(speed) * 0.8f, 10f, 28f);
        var last = (int)Math.Min(points.Length - 1, stopAt + 2L);
        var goal = points[Math.Min(nearest + (int)(lookahead / spacing), last)];
        // Far enough ahead to brake in time for what comes: a braking distance at a gentle 2.5 m/s², and some.
        var ahead = MathF.Max(lookahead * 2.5f, speed * speed / 5f + 20f);
        var further = points[Math.Min(nearest + (int)(ahead / spacing), points.Length - 1)];
        lineSpeed = bendSpeed(points, nearest, spacing, grip);
        return (offset(goal, further), further);
    }

    /// <summary>The index of the point nearest to the position, the first of equals.</summary>
    private static int nearestPoint(Vector3[] points, Vector3 position)
    {
        var nearest = 0;
        for (var i = 1; i < points.Length; i++)
        {
            if (Vector3.DistanceSquared(points[i], position) < Vector3.DistanceSquared(points[nearest], position))
                nearest = i;
        }

        return nearest;
    }

    /// <summary>The index of the point nearest to the position seen from above, the first of equals.</summary>
    private static int nearestPointSeenFromAbove(Vector3[] points, Vector2 position)
    {
        var nearest = 0;
        for (var i = 1; i < points.Length; i++)
        {
            if (Vector2.Distance(flat(points[i]), position) < Vector2.Distance(flat(points[nearest]), position))
                nearest = i;
        }

        return nearest;
    }

    /// <summary>
    /// The fastest it may go now and still take every bend of the line within reach at the sideways grip
    /// its tyres have, braking gently on the way: a hairpin behind a crest is seen from its radius, not
    /// from the angle to a point beyond it. m/s.
    /// </summary>
    private static float bendSpeed(Vector3[] points, int from, float spacing, float grip)
    {
        var span = Math.Max(1, (int)(BendSpan / spacing));
        var last = Math.Min(points.Length - 1 - span, from + (int)(BendLookahead / spacing));
        var sideways = grip * BendGripShare * Physics.Gravity.Length();
        var fastest = float.PositiveInfinity;
        for (var i = Math.Max(from, span); i <= last; i++)
        {
            var (before, after) = (flat(points[i] - points[i - span]), flat(points[i + span] - points[i]));
            var turn = MathF.Abs(MathF.Atan2(before.X * after.Y - before.Y * after.X, Vector2.Dot(before, after)));
            if (turn < 1e-3f)
                continue;
            var radius = (before.Length() + after.Length()) / 2 / turn;
            var distance = (i - from) * spacing;
            fastest = MathF.Min(fastest, MathF.Sqrt(sideways * radius + 2 * BendBraking * distance));
        }

        return fastest;
    }

    /// <summary>Its own line: a little to one side of the designer's, across the direction of travel.</summary>
    private Vector3 offset(Vector3 goal, Vector3 further)
    {
        var along = flat(further - goal);
        if (along.LengthSquared() < 1e-4f)
            return goal;
        along = Vector2.Normalize(along);
        return goal + new Vector3(along.Y, 0, -along.X) * lineOffset;
    }

    private Vector3? goalWithoutLine(string? gameType, Vector3 from)
    {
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
            case "online":
                return nearestOpponent(from) ?? wander(from);
            default:
                return null;
        }
    }

    /// <summary>In the arena it rams whoever is nearest and still whole.</summary>
    private static Vector3? nearestOpponent(Vector3 from)
    {
        Vector3? nearest = null;
        foreach (var remote in GameObject.FindAll<Online.RemoteVehicle>())
        {
            if (remote.health > 0 && remote.synchronisableObject is { IsDestroyed: false } body
                && (nearest == null || Vector3.DistanceSquared(body.Transform.Position, from) < Vector3.DistanceSquared(nearest.Value, from)))
                nearest = body.Transform.Position;
        }

        return nearest;
    }

    private static Vector3? nearestLiveGate(Vector3 from) => CheckpointScript.nearestLive(from);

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

    /// <summary>
    /// At speed it steers for the rate of turn that carries it round to the goal (pure pursuit), within
    /// what the tyres grip sideways, with as much lock as it falls short of that rate: holding full lock
    /// until the nose points at the goal made it weave, and at speed the weave wound it into a spin.
    /// </summary>
    private void steerByYaw(VehicleController vehicle, float angle, float distance)
    {
        var speed = vehicle.Speed;
        var toward = MathF.Sin(Math.Clamp(angle, -90f, 90f) * MathF.PI / 180f);
        var most = vehicle.Grip * BendGripShare * Physics.Gravity.Length() / speed;
        var wanted = Math.Clamp(2f * speed * toward / MathF.Max(distance, 1f), -most, most);
        var error = wanted - vehicle.GetComponent<Rigidbody>()!.AngularVelocity.Y;
        // A key is all or nothing: held for a share of the frames, as a player taps, it gives part lock.
        steerDue += Math.Clamp(error / YawForFullLock, -1f, 1f);
        var key = MathF.Abs(steerDue) >= 0.5f ? MathF.Sign(steerDue) : 0;
        steerDue -= key;
        steer(key * 90f);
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
        fingers.Release(GasFinger);
        fingers.Release(ReverseFinger);
        fingers.Release(SteerFinger);
        heldSteer = "";
    }

    private static Vector2 flat(Vector3 v) => new(v.X, v.Z);
}
