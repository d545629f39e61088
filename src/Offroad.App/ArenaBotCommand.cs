/*
 * Defines the arena-bot verb and plays one session with it. Run checks the arguments, sets up a
 * headless GameHost and the online service, opens the arena, then steps the game in real time
 * until the seconds are used up or Ctrl+C is pressed. ArenaWatch is asked after each step what
 * happened, and its totals feed both the summary and the exit code. That code is 2 for refused
 * arguments, 1 when the bot never joined or never got a vehicle, and 0 otherwise.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Online;

namespace Offroad.App;

/// <summary>
/// offroad arena-bot: a headless player that joins the arena, drives at the nearest opponent with the
/// autopilot, and prints one JSON line per event and a summary.
/// </summary>
internal static class ArenaBotCommand
{
    /// <summary>
    /// Used both as the game's time per frame and as the real time each frame is due to take, so
    /// game time and clock time stay matched if it changes.
    /// </summary>
    private const float FrameSeconds = 0.02f;

    private static readonly Option<string?> ServerOption = new("--server")
    {
        Description = "HOST:PORT of the room server, used without looking on the LAN (default: a game hosting on the LAN, else 127.0.0.1:5055, else host one here)",
    };

    private static readonly Option<string> VehicleOption = new("--vehicle") { Description = "Vehicle name, as in the showroom", DefaultValueFactory = _ => "Hummer H2" };
    private static readonly Option<float> SecondsOption = new("--seconds") { Description = "How long to play, in seconds of real time", DefaultValueFactory = _ => 60f };
    /// <summary>
    /// The process id as default gives bots started side by side different seeds; pass a seed to
    /// repeat one.
    /// </summary>
    private static readonly Option<int> SeedOption = new("--seed") { Description = "Seed of the run (the start position drawn, the autopilot's pace)", DefaultValueFactory = _ => Environment.ProcessId };

    public static Command Build()
    {
        var command = new Command("arena-bot", "Join the online arena headless, ram the nearest opponent and report what happens as JSON lines");
        foreach (var option in new Option[] { ServerOption, VehicleOption, SecondsOption, SeedOption })
            command.Options.Add(option);
        AppLog.Offer(command);
        command.SetAction(result =>
        {
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) =>
            {
                // Keeps the process alive on Ctrl+C, so the loop can end by itself, the summary is
                // printed and the server gets its goodbye.
                e.Cancel = true;
                stop.Cancel();
            };
            // The log is opened before Run checks anything, so even a refused run sets up its log.
            return Run(result.GetValue(ServerOption), result.GetValue(VehicleOption)!, result.GetValue(SecondsOption), result.GetValue(SeedOption), AppLog.Open(result), stop.Token);
        });
        return command;
    }

    private static int Run(string? server, string vehicle, float seconds, int seed, Log log, CancellationToken cancel)
    {
        if (seconds <= 0)
            return Refuse("--seconds must be above 0");
        // A null address means either no --server or one that did not parse; the next test tells
        // them apart, and only the second is refused.
        var address = server == null ? null : ServerAddress.Parse(server);
        if (server != null && address == null)
            return Refuse($"--server must be HOST:PORT, not \"{server}\"");

        using var host = new GameHost(new GameHostOptions { Log = log, Seed = seed, FrameDelta = FrameSeconds });
        if (Vehicles.instance.getByName(vehicle) == null)
            return Refuse($"unknown vehicle \"{vehicle}\"");
        GameContent.register(host.Runtime);
        var online = OnlineService.current;
        // It reports the arena as players make it: a server it hosts brings no bots of its own.
        online.hostedBotOpponents = 0;
        if (address is { } at)
            online.useServer(at.Host, at.Port);
        // Opening the arena is inside the try, so a failure there also disconnects and disposes
        // the service.
        try
        {
            LevelStart.OpenArena(host, vehicle);
            new GameObject("AutopilotHost").AddComponent<AutopilotHost>();
            var watch = new ArenaWatch();
            var clock = Stopwatch.StartNew();
            var frames = 0;
            while (clock.Elapsed.TotalSeconds < seconds && !cancel.IsCancellationRequested)
            {
                host.Step();
                frames++;
                foreach (var happened in watch.look())
                    Print(happened);
                // Real time, as a player's game: the state streams and the server's rates count in seconds.
                // The game run belongs to this thread, so the wait stays on it (and ends at Ctrl+C).
                var ahead = TimeSpan.FromSeconds(frames * FrameSeconds) - clock.Elapsed;
                // After 100 frames the game is due at 2.00 s: at 1.99 s on the clock it waits 10
                // ms. When it is behind, the value is negative and frames run without a wait until
                // it has caught up.
                if (ahead > TimeSpan.Zero)
                    cancel.WaitHandle.WaitOne(ahead);
            }

            // Printed before the outcome is judged, so a failed run writes its summary first and
            // an error line after it.
            Console.WriteLine(JsonSerializer.Serialize(
                new BotSummary("summary", vehicle, MathF.Round((float)clock.Elapsed.TotalSeconds, 1), watch.joined, watch.spawned, watch.mostPlayersSeen,
                    MathF.Round(watch.damageDealt, 2), MathF.Round(watch.damageTaken, 2), watch.destroyed, watch.opponentsDestroyed,
                    online.source?.ToString() ?? "", online.address ?? ""),
                BotJson.Default.BotSummary));
            return Outcome(watch, online);
        }
        finally
        {
            // Goodbye to the server: a requested disconnection is not followed by a reconnect.
            OnlineManager.Disconnect();
            online.Dispose();
        }
    }

    /// <summary>A run that never got into a room, or never got its vehicle, failed: it says why and exits 1.</summary>
    private static int Outcome(ArenaWatch watch, OnlineService online)
    {
        // Joining is tested first because a bot that never joined has no vehicle either, and the
        // earlier cause is the useful one. The disconnect reason is added only when there is one.
        var problem = !watch.joined ? $"never joined a room on {online.address ?? "any server"}" + (online.client.DisconnectReason is { } why ? $" ({why})" : "")
            : !watch.spawned ? "joined a room but never got a vehicle"
            : null;
        if (problem == null)
            return 0;
        Console.WriteLine(JsonSerializer.Serialize(new BotError("error", problem), BotJson.Default.BotError));
        Console.Error.WriteLine(problem);
        return 1;
    }

    private static void Print(ArenaEvent happened) => Console.WriteLine(JsonSerializer.Serialize(happened, BotJson.Default.ArenaEvent));

    /// <summary>
    /// Used only before the arena opens. The reason goes to standard error alone, so a refused run
    /// leaves no JSON line.
    /// </summary>
    private static int Refuse(string problem)
    {
        Console.Error.WriteLine(problem);
        return 2;
    }
}

/// <summary>
/// The parameter names become the JSON property names in camel case, so renaming one changes the
/// output that readers parse. Event tells the kinds of line apart.
/// </summary>
internal sealed record BotSummary(string Event, string Vehicle, float Seconds, bool Joined, bool Spawned, int PlayersSeen, float DamageDealt, float DamageTaken,
    bool Destroyed, int OpponentsDestroyed, string Server, string Address);

internal sealed record BotError(string Event, string Message);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ArenaEvent))]
[JsonSerializable(typeof(BotSummary))]
[JsonSerializable(typeof(BotError))]
internal sealed partial class BotJson : JsonSerializerContext;
