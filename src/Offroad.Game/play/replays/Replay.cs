using System.Numerics;

namespace Offroad.Game.Play.Replays;

/// <summary>How a run ended, as run-level prints it.</summary>
public sealed record ReplayOutcome(bool won, int stars, float seconds, string hash);

/// <summary>
/// One recorded run of a mission: what it was played on, every frame's controls, the chassis' path for a
/// ghost, and how it ended. Played again on the same physics it ends the same way.
/// </summary>
/// <param name="fingerprint">Of the physics it was recorded on; see <see cref="ReplayFingerprint"/>.</param>
/// <param name="startTime">Game time when the level began, so that a replay begins on the same clock.</param>
public sealed record Replay(string fingerprint, string vehicle, int level, int seed, double startTime,
    ReplayFrame[] frames, GhostPath path, ReplayOutcome outcome)
{
    /// <summary>The better of two runs of one mission: a win, then more stars, then less time.</summary>
    public bool beats(Replay other)
    {
        if (outcome.won != other.outcome.won)
            return outcome.won;
        if (outcome.stars != other.outcome.stars)
            return outcome.stars > other.outcome.stars;
        return outcome.seconds < other.outcome.seconds;
    }
}

/// <summary>
/// One frame's controls as the input pass left them for the vehicle and the popups, with the frame's time
/// step and how many random numbers the run had drawn by then.
/// </summary>
public readonly record struct ReplayFrame(float delta, float roll, float forward, float reverse, float handBrake, ReplayButtons buttons, string clicked, long draws);

[Flags]
public enum ReplayButtons : byte
{
    none = 0,
    gasPedal = 1,
    reversePedal = 2,
    leftButton = 4,
    rightButton = 8,
    switchCamera = 16,
    pause = 32,
    refresh = 64,
}

/// <summary>The chassis' pose every <see cref="interval"/> seconds from <see cref="start"/> seconds after the game began.</summary>
public sealed record GhostPath(float start, float interval, GhostPose[] poses)
{
    public static readonly GhostPath empty = new(0, 1, []);

    /// <summary>The pose at a time since the game began, between the two samples around it; held at either end.</summary>
    public GhostPose at(float seconds)
    {
        if (poses.Length == 0)
            return new GhostPose(Vector3.Zero, Quaternion.Identity);
        var place = Math.Clamp((seconds - start) / interval, 0f, poses.Length - 1);
        var index = Math.Min((int)place, poses.Length - 2);
        if (index < 0)
            return poses[0];
        var (a, b, share) = (poses[index], poses[index + 1], place - index);
        return new GhostPose(Vector3.Lerp(a.position, b.position, share), Quaternion.Slerp(a.rotation, b.rotation, share));
    }
}

public readonly record struct GhostPose(Vector3 position, Quaternion rotation);
