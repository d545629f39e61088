/*
 * Checks how a game gets and keeps its connection: which game type counts as online, which start
 * position it draws, what the hint shows without a network, and how it rejoins after the server
 * stops. The game type test runs a bare GameRun; the others join a player to the ArenaRun that the
 * class disposes. Do and See run code inside that player's game, so statics such as
 * OnlineManager.instance are read through them, and stepping the arena moves the game on.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Online;
using Offroad.Game.Platform;
using Offroad.Game.Play;
using Offroad.Net;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Game.Tests.Online;

[Collection(ArenaCollection.Name)]
public sealed class ConnectionTests : IDisposable
{
    private readonly ArenaRun arena = new();

    public void Dispose() => arena.Dispose();

    private sealed class Unreachable : IReachability
    {
        public bool isReachable => false;
    }

    [Theory]
    [InlineData("online", true)]
    [InlineData("Online", false)]
    [InlineData("free", false)]
    public void Only_the_game_type_online_exactly_is_online(string gameType, bool online)
    {
        using var run = new GameRun();
        GameManager.instance.setCurrentLevel(new Level(7, "arena", gameType, "arena"));
        Assert.Equal(online, OnlineManager.isOnline());
    }

    [Fact]
    public void Start_positions_are_drawn_evenly_among_the_free_ones_and_none_when_all_are_taken()
    {
        var player = arena.Join("Hummer H2");
        player.Do(() =>
        {
            var manager = OnlineManager.instance!;
            var starts = GameObject.FindAll<StartPositionScript>().ToList();
            foreach (var taken in starts.Where(s => s.id >= 3))
                manager.setPositionBusy(taken.id, taken.Transform);
            // With ids 0 to 2 left free, 3000 draws give about 1000 each. One standard deviation
            // is about 26, so 150 either way leaves room for chance but catches a biased draw.
            var counts = new int[8];
            for (var i = 0; i < 3000; i++)
                counts[manager.getStartPosition()!.id]++;
            Assert.All(counts.Take(3), c => Assert.InRange(c, 850, 1150));
            Assert.All(counts.Skip(3), c => Assert.Equal(0, c));

            foreach (var start in starts)
                manager.setPositionBusy(start.id, start.Transform);
            Assert.Null(manager.getStartPosition());
        });
    }

    [Fact]
    public void Without_a_network_the_hint_says_so_and_nothing_is_tried()
    {
        var player = arena.Join("Hummer H2");
        player.Do(() => GamePlatform.current.reachability = new Unreachable());
        for (var i = 0; i < 10; i++)
            arena.Step();
        Assert.Equal(OnlineManager.noInternetHint, player.See(() => HintTextScript.instance!.info));
        Assert.False(player.See(() => OnlineService.current.client.IsConnected));
    }

    [Fact]
    public void A_lost_server_brings_the_connecting_hint_and_the_game_joins_again_when_it_is_back()
    {
        var player = arena.Join("Hummer H2");
        arena.RunUntil(() => player.Local != null, "in the arena");
        var port = arena.Server.Port;
        arena.Server.Stop();
        arena.RunUntil(() => player.See(() => HintTextScript.instance!.info) == "Connecting...", "the hint says it connects again");

        // Takes the port of the stopped server on the same in-process network, because that is
        // where the game keeps trying.
        using var again = new RoomServer(ArenaServer.settings(port), new Log(), new InProcessServerTransport(arena.Network), () => arena.Network.Now);
        again.Start();
        arena.RunUntil(() =>
        {
            // The arena does not know this second server, so the condition has to pump it at each
            // check; otherwise no join would be answered.
            again.PollEvents();
            return player.See(() => OnlineService.current.client.InRoom);
        }, "back in a room", maxFrames: 20000);
    }
}
