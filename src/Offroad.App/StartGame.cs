using System.Text.Json;
using Offroad.App.Devices;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Online;
using Offroad.Game.Play.Replays;

namespace Offroad.App;

/// <summary>
/// Starting the game without a verb: the window on the player's data folder, from the intro to the menu,
/// or straight into a mission when one is named.
/// </summary>
internal static class StartGame
{
    public sealed record Options(string? DataDir, bool Autopilot = false, string? Keys = null, float? ExitAfter = null,
        string? Vehicle = null, int? Level = null, bool ReportUi = false, string? Server = null, bool Verbose = false, string? Replay = null);

    public static int Run(Options options)
    {
        KeyScript? script = null;
        try
        {
            script = options.Keys == null ? null : KeyScript.Parse(options.Keys);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"--keys: {e.Message}");
            return 2;
        }

        if (options.ExitAfter is <= 0)
        {
            Console.Error.WriteLine("--exit-after must be above 0");
            return 2;
        }

        var server = options.Server == null ? null : ServerAddress.Parse(options.Server);
        if (options.Server != null && server == null)
        {
            Console.Error.WriteLine($"--server must be HOST:PORT, not \"{options.Server}\"");
            return 2;
        }

        if (MissionChoice.Problem(options.Vehicle, options.Level) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        if (options.Replay != null && (options.Vehicle != null || options.Level != null || options.Autopilot))
        {
            Console.Error.WriteLine("--replay plays its own mission: leave out --vehicle, --level and --autopilot");
            return 2;
        }

        Replay? replay = null;
        if (options.Replay != null && (replay = ReplayStart.Read(options.Replay)) == null)
            return 1;
        if (!GameWindow.CheckDisplay())
            return 1;
        // Watching a replay is not playing: it runs on a fresh store, so it earns and changes nothing.
        using var host = replay == null
            ? GameStartup.OpenHost(options.DataDir, console: AppLog.StandardError(options.Verbose, LogLevel.Warning))
            : new GameHost(new GameHostOptions { Seed = replay.seed, Log = new Log(AppLog.StandardError(options.Verbose, LogLevel.Warning)) });
        if (replay != null && !ReplayStart.Playable(host, replay))
            return 1;
        LibraryLogs.RouteTo(host.Runtime.Log);
        // No multisampling: the top quality mode smooths edges in its own pass, and the hint only slows a software GL.
        if (!GameWindow.Open(antiAliasing: false))
            return 1;
        try
        {
            if (server is { } at)
                OnlineService.current.useServer(at.Host, at.Port);
            return Play(host, options, script, replay);
        }
        finally
        {
            // Goodbye to the arena's server, so that it does not hold the session until its time-out.
            OnlineService.current.Dispose();
            GameWindow.Close();
        }
    }

    private static int Play(GameHost host, Options options, KeyScript? script, Replay? replay)
    {
        Audio.AudioStartup.Install(host.Runtime, host.Runtime.Log);
        GameContent.register(host.Runtime);
        host.Runtime.ScreenDpi = GameWindow.Dpi;
        if (replay != null)
            ReplaySession.open(host, replay);
        else if (options.Vehicle != null || options.Level != null)
            LevelStart.Open(host, options.Vehicle ?? LevelStart.StoredOrDefaultVehicle(), options.Level ?? 0);
        else
            host.StartScene(LoaderScene.name);
        if (options.Autopilot)
            new GameObject("AutopilotHost").AddComponent<AutopilotHost>();

        using var renderer = new Renderer();
        var watch = new PlayReport.Watch();
        var uiReport = options.ReportUi ? new UiReport(Console.Out) : null;
        var loop = new MainLoop(host, renderer, new DeviceReader(script), ReplaySession.current.frameDelta);
        loop.Run(l =>
        {
            watch.Look();
            uiReport?.Look(host.Runtime);
            return options.ExitAfter is { } seconds && l.Seconds >= seconds;
        });

        // A timed run says what happened, for whoever started it.
        if (options.ExitAfter != null)
            Console.WriteLine(JsonSerializer.Serialize(watch.Make(loop.Frames, loop.Seconds), PlayReportJson.Default.PlayReport));
        return 0;
    }
}
