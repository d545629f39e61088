using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game;

/// <summary>One mission played headless from start to its end, as the menu would start it.</summary>
public static class MissionRunner
{
    public sealed record Request(string vehicle, int level, bool autopilot = true, int seed = 0, float maxSeconds = 600f);

    public sealed record Result(string vehicle, int level, string gameType, bool won, int stars, string reason, float seconds);

    /// <summary>Runs the mission on a fresh run with an empty store, so earlier progress cannot change it.</summary>
    public static Result run(Request request, Log? log = null)
    {
        using var host = new GameHost(new GameHostOptions { Seed = request.seed, Log = log ?? new Log() });
        GameContent.register(host.Runtime);
        var level = LevelStart.Open(host, request.vehicle, request.level);
        var manager = GameManager.instance;
        if (request.autopilot)
            new GameObject("Autopilot").AddComponent<Autopilot>();

        var maxFrames = (int)(request.maxSeconds / host.FrameDelta);
        host.Step();
        for (var frame = 0; frame < maxFrames && !manager.isGameFinished; frame++)
            host.Step();

        var seconds = Time.Now - manager.gameStartTime;
        var reason = manager.isGameFinished ? manager.failureReason : "stopped after " + request.maxSeconds + " s";
        return new Result(request.vehicle, request.level, level.gameType, manager.isWin, manager.isWin ? manager.winStarCount : 0,
            manager.isWin ? "" : reason, MathF.Round(seconds, 2));
    }
}
