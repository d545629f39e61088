using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Play.Replays;

namespace Offroad.Game;

/// <summary>One mission played headless from start to its end, as the menu would start it.</summary>
public static class MissionRunner
{
    /// <param name="pace">The autopilot's share of its best speed.</param>
    /// <param name="courses">A folder of edited course files to play instead of the shipped ones it holds.</param>
    public sealed record Request(string vehicle, int level, bool autopilot = true, int seed = 0, float maxSeconds = 600f, float pace = 1f, string? courses = null);

    /// <param name="margin">Share of the 3-star time left over at the finish (negative when slower); null for a loss or a mission without a star time.</param>
    /// <param name="hash">The vehicle's final position and rotation, to tell two runs apart.</param>
    public sealed record Result(string vehicle, int level, string gameType, bool won, int stars, string reason, float seconds, float? margin = null, string hash = "");

    /// <summary>
    /// Runs the mission on a fresh run with an empty store, so earlier progress cannot change it. The
    /// run is current on the calling thread only: missions may play on several threads at once. A
    /// mission whose location's course file fails its checks throws the <see cref="CourseFileException"/>.
    /// </summary>
    public static Result run(Request request, Log? log = null) => play(request, null, log).result;

    /// <summary>
    /// Runs the mission as <see cref="run"/> does and returns its recording too; with a replay given, the
    /// replay's mission and seed are played from its frames instead (the request's vehicle, level, seed and
    /// autopilot are not used), and one recorded on other physics throws the <see cref="ReplayRefusedException"/>.
    /// </summary>
    public static (Result result, Replay? recording) play(Request request, Replay? replay, Log? log = null)
    {
        using var host = new GameHost(new GameHostOptions { Seed = replay?.seed ?? request.seed, Log = log ?? new Log() });
        if (request.courses != null)
            CourseFiles.readFrom(host.Runtime, request.courses);
        var (vehicle, levelIndex) = replay is null ? (request.vehicle, request.level) : (replay.vehicle, replay.level);
        var session = ReplaySession.current;
        session.courseFolder = request.courses;
        if (replay != null)
            ReplaySession.check(host, replay);
        CourseFiles.open(host.Runtime, LevelCatalogue.build().First(g => g.vehicle == vehicle).levels[levelIndex].scene);
        GameContent.register(host.Runtime);
        var level = replay is null ? LevelStart.Open(host, vehicle, levelIndex) : ReplaySession.open(host, replay);
        var manager = GameManager.instance;
        // As in the window: the autopilot joins a frame after the level starts, so its own random draws come after the course's.
        if (request.autopilot && replay is null)
            new GameObject("AutopilotHost").AddComponent<AutopilotHost>().speedShare = request.pace;

        var maxFrames = (int)(request.maxSeconds / host.FrameDelta);
        var frameDelta = host.FrameDelta;
        // A replay stops where its recording does, finished or not.
        for (var frame = 0; frame <= maxFrames && (frame == 0 || !manager.isGameFinished) && (replay is null || session.isPlaying); frame++)
        {
            host.FrameDelta = session.frameDelta(frameDelta);
            host.Step();
        }

        var outcome = RunOutcome.now();
        var reason = manager.isGameFinished ? manager.failureReason
            : replay is null ? "stopped after " + request.maxSeconds + " s" : "stopped where the recording ends";
        var margin = outcome.won ? StarMargin(level, Time.Now - manager.gameStartTime, manager.timerTime) : null;
        var result = new Result(vehicle, levelIndex, level.gameType, outcome.won, outcome.stars,
            outcome.won ? "" : reason, outcome.seconds, margin is { } m ? MathF.Round(m, 3) : null, outcome.hash);
        var recording = replay is null ? session.lastRecording ?? GameObject.FindAll<RunRecorder>().FirstOrDefault()?.recording(outcome) : null;
        return (result, recording);
    }

    /// <summary>
    /// A race's 3-star time is its good time; a course against the clock earns 3 stars while the clock
    /// keeps its good time, so its 3-star time is the time driven plus what was left above that. A hunt's
    /// winning gate rates the stars before its bonus reaches the clock, so that bonus does not count.
    /// </summary>
    private static float? StarMargin(Level level, float seconds, float clockLeft)
    {
        if (level.goodFinishTime <= 0)
            return null;
        var clockAtWin = level.gameType == "checkpoints" ? clockLeft - level.checkPointTimeToAdd : clockLeft;
        var threeStarTime = level.gameType == "racing" ? level.goodFinishTime : seconds + clockAtWin - level.goodFinishTime;
        return threeStarTime > 0 ? (threeStarTime - seconds) / threeStarTime : null;
    }
}
