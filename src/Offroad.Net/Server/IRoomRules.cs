using System.Numerics;

namespace Offroad.Net;

/// <summary>
/// What the game a server hosts holds plausible. The service itself knows rooms, views and calls, not
/// vehicles; these checks let it refuse what no honest client of that game would send. Each returns why
/// the message is refused, or null to let it through.
/// </summary>
public interface IRoomRules
{
    /// <summary>A spawn of <paramref name="resourcePath"/> by a player who already holds <paramref name="heldOfPath"/> live spawns of it.</summary>
    string? CheckSpawn(string resourcePath, int heldOfPath);

    /// <summary>A player property as set; a property that names content (a vehicle, a flag) must name real content.</summary>
    string? CheckPlayerProperty(string key, object value);

    /// <summary>A room property as a player sets it; every player of the room reads the room's properties, so they are checked like a player's.</summary>
    string? CheckRoomProperty(string key, object value);

    /// <summary>Where a view of this resource carries its body's position and velocity in its stream, or null when its stream is not tracked.</summary>
    TrackedStream? TrackedStreamOf(string resourcePath);

    /// <summary>A tracked view's new state; <paramref name="previous"/> is its last accepted one, when it has one.</summary>
    string? CheckState(TrackedState? previous, TrackedState next);

    /// <summary>A call through <paramref name="target"/>'s view by a player whose own tracked view is <paramref name="caller"/> (null when it has none).</summary>
    string? CheckCall(string name, ReadOnlySpan<object> args, TrackedState? caller, TrackedState? target, double now);
}

/// <summary>The indices of the position and velocity vectors in a view's stream values.</summary>
public readonly record struct TrackedStream(int PositionIndex, int VelocityIndex);

/// <summary>A view's body as its owner last reported it, stamped with the server's clock on arrival.</summary>
public readonly record struct TrackedState(Vector3 Position, Vector3 Velocity, double Time);
