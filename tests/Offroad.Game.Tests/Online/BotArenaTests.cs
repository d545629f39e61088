using Offroad.Engine;
using Offroad.Game.Hud;
using Offroad.Game.Online;
using Offroad.Game.Online.Bots;
using Offroad.Net;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Game.Tests.Online;

/// <summary>
/// The server's bots in the arena, each a game of its own driven by the autopilot, on the in-process network
/// with the server, the players and the bots stepped frame by frame: the time is the frames', not the machine's.
/// </summary>
public sealed class BotArenaTests : IDisposable
{
    private const int RoomSize = 8;

    private readonly InProcessNetwork network = new();
    private readonly BotManager bots;
    private readonly RoomServer server;
    private readonly List<ArenaPlayer> players = [];
    private readonly CaptureLogSink serverLog = new();

    public BotArenaTests()
    {
        // Seven opponents: a lone player's room of 8 is full, so every player who comes must take a bot's seat.
        bots = new BotManager(new BotSettings { opponents = RoomSize - 1, pace = 0.8f }, () => new InProcessClientTransport(network));
        server = new RoomServer(ArenaServer.settings(0) with { Bots = bots.fill }, new Log(serverLog), new InProcessServerTransport(network), () => network.Now);
        server.Start();
    }

    public void Dispose()
    {
        foreach (var player in players)
            player.Dispose();
        bots.Dispose();
        server.Dispose();
    }

    [Fact]
    public void A_lone_player_gets_bots_within_6_s_and_every_player_who_comes_takes_a_bots_seat_in_the_full_room()
    {
        var first = Join("Hummer H2");
        RunUntil(() => first.See(() => OnlineService.current.client.InRoom), "the first player is in a room");
        RunUntil(() => first.Remotes.Count == RoomSize - 1, "the bots' vehicles are in the arena", frames: (int)(6 / ArenaRun.FrameSeconds));

        // Each shows "BOT" and the bots' flag above its vehicle, whatever it asked to be called.
        var panels = first.See(() => GameObject.FindAll<PlayerInfoScript>().Where(p => p.nickText?.Text is { Length: > 0 }).Select(p => (p.nickText!.Text, p.flagImage!.sprite?.Name)).ToList());
        Assert.Equal(RoomSize - 1, panels.Count);
        Assert.All(panels, p => Assert.StartsWith("BOT ", p.Text, StringComparison.Ordinal));
        Assert.All(panels, p => Assert.Equal(FlagPictures.bot, p.Name));

        for (var humans = 2; humans <= RoomSize; humans++)
        {
            var player = Join("Honda CRV");
            RunUntil(() => player.Local != null, $"player {humans} drives in the arena");
            Assert.Equal(1, server.RoomCount);
            Assert.Equal(RoomSize, first.See(() => OnlineService.current.client.CurrentRoom!.PlayerCount));
        }

        RunUntil(() => bots.playing.Count == 0, "the last bot has gone");
        Assert.All(players, p => Assert.Equal(RoomSize, p.See(() => OnlineService.current.client.CurrentRoom!.Players.Count(n => !PlayerIdentity.isBot(n)))));
    }

    private ArenaPlayer Join(string vehicle)
    {
        var player = new ArenaPlayer(vehicle, server.Port, seed: players.Count + 1, () => new InProcessClientTransport(network));
        players.Add(player);
        return player;
    }

    private void Step()
    {
        network.Advance(ArenaRun.FrameSeconds);
        server.PollEvents();
        foreach (var player in players)
            player.Run.Host.Step();
        bots.step();
    }

    private void RunUntil(Func<bool> condition, string because, int frames = 1500)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            if (condition())
                return;
            Step();
        }

        throw new TimeoutException($"{because}: not after {frames} frames; bots {bots.playing.Count}; server: {string.Join(" | ", serverLog.Messages.TakeLast(5))}");
    }
}
