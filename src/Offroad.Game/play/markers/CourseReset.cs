using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>
/// Where the RESET control puts the vehicle back on a course: at the last gate passed (a race's
/// waypoints are its gates), or at the start before any, facing the goal it heads for next. Free rides
/// and the arena have no course: there the vehicle is righted where it stands.
/// </summary>
public static class CourseReset
{
    private static State state => Runtime.Current.Single(() => new State());

    /// <summary>The vehicle has just passed a gate standing here.</summary>
    public static void passed(Vector3 gate) => (state.level, state.lastGate) = (GameScript.instance, gate);

    /// <summary>The spot and heading (degrees clockwise from +Z) to reset to; null to right the vehicle in place.</summary>
    public static (Vector3 at, float heading)? pose()
    {
        if (GameManager.instance.getCurrentLevel()?.gameType is null or "free" or "online")
            return null;
        var start = GameObject.FindWithTag("StartPosition")?.Transform;
        // A gate of an earlier level is no place on this one.
        var at = state.level == GameScript.instance && state.lastGate is { } gate ? gate : start?.Position;
        if (at is not { } spot)
            return null;
        var towards = nextGoal(spot) is { } goal ? goal - spot : start?.Forward ?? Vector3.UnitZ;
        return (spot, MathF.Atan2(towards.X, towards.Z) * 180f / MathF.PI);
    }

    /// <summary>The gate still to pass nearest the spot, else the race's next waypoint, else the finish.</summary>
    private static Vector3? nextGoal(Vector3 from)
    {
        return CheckpointScript.nearestLive(from)
            ?? GameObject.FindAll<WaypointController>().FirstOrDefault()?.CurrentWaypoint?.Position
            ?? GameObject.FindAll<FinishPositionScript>().FirstOrDefault()?.Transform.Position;
    }

    private sealed class State
    {
        public GameScript? level;
        public Vector3? lastGate;
    }
}
