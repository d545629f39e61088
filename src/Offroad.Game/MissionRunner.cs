using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Play;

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
    public static Result run(Request request, Log? log = null)
    {
        using var host = new GameHost(new GameHostOptions { Seed = request.seed, Log = log ?? new Log() });
        if (request.courses != null)
            CourseFiles.readFrom(host.Runtime, request.courses);
        CourseFiles.open(host.Runtime, LevelCatalogue.build().First(g => g.vehicle == request.vehicle).levels[request.level].scene);
        GameContent.register(host.Runtime);
        var level = LevelStart.Open(host, request.vehicle, request.level);
        var manager = GameManager.instance;
        if (request.autopilot)
            new GameObject("Autopilot").AddComponent<Autopilot>().speedShare = request.pace;

        var maxFrames = (int)(request.maxSeconds / host.FrameDelta);
        host.Step();
        for (var frame = 0; frame < maxFrames && !manager.isGameFinished; frame++)
            host.Step();

        var seconds = Time.Now - manager.gameStartTime;
        var reason = manager.isGameFinished ? manager.failureReason : "stopped after " + request.maxSeconds + " s";
        var margin = manager.isWin ? StarMargin(level, seconds, manager.timerTime) : null;
        return new Result(request.vehicle, request.level, level.gameType, manager.isWin, manager.isWin ? manager.winStarCount : 0,
            manager.isWin ? "" : reason, MathF.Round(seconds, 2), margin is { } m ? MathF.Round(m, 3) : null, PoseHash());
    }

    /// <summary>
    /// A race's 3-star time is its good time; a course against the clock earns 3 stars while the clock
    /// keeps its good time, so its 3-star time is the time driven plus what was left above that.
    /// </summary>
    private static float? StarMargin(Level level, float seconds, float clockLeft)
    {
        if (level.goodFinishTime <= 0)
            return null;
        var threeStarTime = level.gameType == "racing" ? level.goodFinishTime : seconds + clockLeft - level.goodFinishTime;
        return threeStarTime > 0 ? (threeStarTime - seconds) / threeStarTime : null;
    }

    /// <summary>FNV-1a over the bits of the vehicle's position and rotation: equal only when the runs ended exactly alike.</summary>
    private static string PoseHash()
    {
        if (GameScript.instance?.currentVehicleController is not { } vehicle)
            return "";
        var (p, r) = (vehicle.Transform.Position, vehicle.Transform.Rotation);
        var hash = 14695981039346656037UL;
        foreach (var value in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            hash = (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
