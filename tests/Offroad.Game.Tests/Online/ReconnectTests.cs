using Offroad.Engine;
using Offroad.Game.Online;
using Offroad.Net;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Game.Tests.Online;

/// <summary>A game that cannot get in tries again after waits that grow, on its own clock, rather than hammering the server.</summary>
[Collection(ArenaCollection.Name)]
public sealed class ReconnectTests
{
    [Fact]
    public void The_waits_double_from_half_a_second_to_fifteen_each_within_a_quarter_and_start_afresh_after_a_room()
    {
        using var run = new GameRun(seed: 5);
        var backoff = new ReconnectBackoff();
        var expected = new[] { 0.5, 1, 2, 4, 8, 15, 15, 15 };
        var waits = new List<double>();
        foreach (var nominal in expected)
        {
            backoff.schedule(100);
            var wait = backoff.dueAt!.Value - 100;
            Assert.InRange(wait, nominal * 0.75, nominal * 1.25);
            Assert.False(backoff.takeDue(100 + wait - 0.001));
            Assert.True(backoff.takeDue(100 + wait));
            Assert.False(backoff.takeDue(100 + wait));
            waits.Add(wait / nominal);
        }

        // Jittered, not the nominal waits.
        Assert.True(waits.Distinct().Count() > 1);
        backoff.reset();
        backoff.schedule(0);
        Assert.InRange(backoff.dueAt!.Value, 0.375, 0.625);
    }

    [Fact]
    public void A_refused_player_tries_again_after_growing_waits_on_the_game_clock()
    {
        // A server of another version turns every attempt away.
        var network = new InProcessNetwork();
        using var server = new RoomServer(ServiceDefaults.Server(0) with { Version = "another" }, new Log(), new InProcessServerTransport(network), () => network.Now);
        server.Start();
        using var player = new ArenaPlayer("Hummer H2", server.Port, seed: 9, () => new InProcessClientTransport(network));
        var startedAt = new List<double>();
        while (player.See(() => Time.UnscaledNow) < 40)
        {
            network.Advance(ArenaRun.FrameSeconds);
            server.PollEvents();
            player.Run.Host.Step();
            if (ArenaFlowTests.connectAttempts(player) > startedAt.Count)
                startedAt.Add(player.See(() => (double)Time.UnscaledNow));
        }

        // 40 s hold the first attempt and the waits 0.5, 1, 2, 4, 8, 15 (± 25 %), and perhaps one more.
        Assert.InRange(startedAt.Count, 6, 8);
        for (var i = 1; i < startedAt.Count; i++)
        {
            var nominal = ReconnectBackoff.delayAfter(i - 1);
            // Each refusal takes a frame or two to come back.
            Assert.InRange(startedAt[i] - startedAt[i - 1], nominal * 0.75, (nominal * 1.25) + 0.1);
        }
    }
}
