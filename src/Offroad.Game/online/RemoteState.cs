using System.Numerics;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// One update of another player's vehicle as read from its stream, checked before any of it reaches this
/// device's physics: a peer can send anything, and one absurd value in the wheel step poisons the whole world.
/// </summary>
internal struct RemoteState
{
    /// <summary>The arena's floor and its wall reach 140 m from the centre; no vehicle gets further.</summary>
    public const float ArenaReach = 150f;

    /// <summary>Well above any vehicle's top speed or a fall from the arena's wall.</summary>
    public const float MaxSpeed = 100f;

    /// <summary>A rotation shorter than this has no direction left to normalise.</summary>
    private const float MinRotationLength = 1e-3f;

    public Vector3 position;
    public Quaternion rotation;
    public Vector3 velocity;
    public float health;
    public float steer;
    public float throttle;
    public float brake;
    public float handbrake;
    public bool traction;
    public bool brakeAssist;

    /// <summary>How many of the ten values came, in order; reading stops at the first missing or mistyped one.</summary>
    public int count;

    public static RemoteState read(StateStream stream)
    {
        var state = default(RemoteState);
        if (!stream.TryReceive(out Vector3 position))
            return state;
        (state.position, state.count) = (position, 1);
        if (!stream.TryReceive(out Quaternion rotation))
            return state;
        (state.rotation, state.count) = (rotation, 2);
        if (!stream.TryReceive(out Vector3 velocity))
            return state;
        (state.velocity, state.count) = (velocity, 3);
        if (!stream.TryReceive(out float health))
            return state;
        (state.health, state.count) = (health, 4);
        if (!stream.TryReceive(out float steer))
            return state;
        (state.steer, state.count) = (steer, 5);
        if (!stream.TryReceive(out float throttle))
            return state;
        (state.throttle, state.count) = (throttle, 6);
        if (!stream.TryReceive(out float brake))
            return state;
        (state.brake, state.count) = (brake, 7);
        if (!stream.TryReceive(out float handbrake))
            return state;
        (state.handbrake, state.count) = (handbrake, 8);
        if (!stream.TryReceive(out bool traction))
            return state;
        (state.traction, state.count) = (traction, 9);
        if (!stream.TryReceive(out bool brakeAssist))
            return state;
        (state.brakeAssist, state.count) = (brakeAssist, 10);
        return state;
    }

    /// <summary>
    /// Whether the values that came could belong to a vehicle in the arena; if so, brings them into range:
    /// the rotation to unit length, health to 0…100 and the inputs to what the vehicle takes.
    /// </summary>
    public bool makePlausible()
    {
        if (count >= 1 && !withinArena(position))
            return false;
        if (count >= 2)
        {
            var length = rotation.Length();
            if (!float.IsFinite(length) || length < MinRotationLength)
                return false;
            rotation = Quaternion.Normalize(rotation);
        }

        if (count >= 3 && !(velocity.Length() <= MaxSpeed))
            return false;
        if (!float.IsFinite(health) || !float.IsFinite(steer) || !float.IsFinite(throttle) || !float.IsFinite(brake) || !float.IsFinite(handbrake))
            return false;
        health = Math.Clamp(health, 0, 100);
        steer = Math.Clamp(steer, -1, 1);
        // Reversing from a stop drives with a negative throttle.
        throttle = Math.Clamp(throttle, -1, 1);
        brake = Math.Clamp(brake, 0, 1);
        handbrake = Math.Clamp(handbrake, 0, 1);
        return true;
    }

    private static bool withinArena(Vector3 position) =>
        MathF.Abs(position.X) <= ArenaReach && MathF.Abs(position.Y) <= ArenaReach && MathF.Abs(position.Z) <= ArenaReach;
}
