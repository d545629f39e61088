using Offroad.Engine;

namespace Offroad.Game.Play.Replays;

/// <summary>A replay refused before it plays: its mission or physics are not this build's.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// The run's replays: the recording being played into the input pass, if any, and the last run recorded.
/// Lives for the whole run, across level scenes; a replay plays once, in the first level that starts.
/// </summary>
public sealed class ReplaySession
{
    public const string physicsDiffer = "this replay was recorded by a build whose physics differ; it cannot be replayed";

    // Each empty frame of the lead-in stays within the longest frame the clock takes in.
    private const double leadInFrame = 0.2;

    private Replay? playing;
    private int next;

    public static ReplaySession current => Runtime.Current.Single(() => new ReplaySession());

    /// <summary>The folder of edited course files the run reads, if any: part of what the physics depend on.</summary>
    public string? courseFolder { get; set; }

    /// <summary>The recording of the latest level, kept when it finished or was asked for.</summary>
    public Replay? lastRecording { get; set; }

    public bool isPlaying => playing != null && next < playing.frames.Length;

    /// <summary>
    /// Opens the replay's mission on a fresh host made with the replay's seed, on the clock the recorded level
    /// began on, with its frames ready to play. A replay of another build's physics or of a mission this game
    /// does not have is refused.
    /// </summary>
    public static Data.Level open(GameHost host, Replay replay)
    {
        var session = current;
        check(host, replay);
        leadIn(host, replay.startTime);
        session.playing = replay;
        session.next = 0;
        return LevelStart.Open(host, replay.vehicle, replay.level);
    }

    /// <summary>Refuses a replay that the host cannot play as recorded: another mission than this game's, another seed or other physics.</summary>
    public static void check(GameHost host, Replay replay)
    {
        if (Data.Vehicles.instance.getByName(replay.vehicle) == null || replay.level is < 0 or > 6)
            throw new ReplayRefusedException($"the replay is of a mission this game does not have ({replay.vehicle}, level {replay.level})");
        if (ReplayFingerprint.of(replay.vehicle, replay.level, host.Runtime.Random.Seed, current.courseFolder) != replay.fingerprint)
            throw new ReplayRefusedException(physicsDiffer);
    }

    /// <summary>The time step of the frame about to run: the recorded one while a replay plays, else the caller's.</summary>
    public float frameDelta(float live) => isPlaying ? playing!.frames[next].delta : live;

    /// <summary>The next recorded frame, taken off the replay; false once it has played out.</summary>
    public bool take(out ReplayFrame frame)
    {
        frame = default;
        if (!isPlaying)
            return false;
        frame = playing!.frames[next++];
        return true;
    }

    /// <summary>Empty frames up to the game time the recorded level began at, so steps fall in the same frames.</summary>
    private static void leadIn(GameHost host, double gameTime)
    {
        var frameDelta = host.FrameDelta;
        for (var left = gameTime - host.Runtime.Clock.GameTime; left > 1e-9; left = gameTime - host.Runtime.Clock.GameTime)
        {
            host.FrameDelta = (float)Math.Min(left, leadInFrame);
            host.Step();
        }

        host.FrameDelta = frameDelta;
    }
}
