/*
 * Checks that rooms spread over three clustered servers and that players survive the loss of one.
 * Start launches the servers and returns once each has logged that it sees the other two; Bots
 * then creates players that all connect to the first server. Nothing moves a player on its own:
 * Pump steps them all on the test's thread until a condition holds or time runs out. Each test
 * disposes its players before its servers.
 */
using System.Diagnostics;

namespace Offroad.Cluster.Tests;

/// <summary>
/// Three `offroad server` processes in one Redis cluster, with headless players joining at random, all through
/// the first: only the cluster's redirects can put them on the other two.
/// </summary>
public sealed class ClusterTests(Redis redis) : IClassFixture<Redis>
{
    private readonly Redis redis = redis;

    [Fact]
    public async Task Players_joining_at_random_fill_rooms_on_every_server_and_none_over_its_seats()
    {
        // Each server takes the next port up, here 47410 to 47412 and 47510 to 47512. The other
        // test uses separate ranges, so the two cannot collide.
        using var servers = await Start(47410, 47510);
        // Rooms are created with 8 seats, so 24 players need at least three rooms.
        var bots = Bots(24, servers);
        try
        {
            Pump(bots, () => bots.All(b => b.Seat != null), TimeSpan.FromSeconds(20), "every player is in a room");

            var rooms = bots.GroupBy(b => b.Seat!.Value).ToList();
            Assert.All(rooms, r => Assert.InRange(r.Count(), 1, 8));
            Assert.All(bots, b => Assert.InRange(b.Client.CurrentRoom!.PlayerCount, 1, b.Client.CurrentRoom.MaxPlayers));
            // Both sides are sorted, so this holds only if each of the three servers hosts at
            // least one occupied room.
            Assert.Equal(servers.All.Select(s => s.Address).Order(), rooms.Select(r => r.Key.Server).Distinct().Order());
        }
        finally
        {
            bots.ForEach(b => b.Dispose());
        }
    }

    [Fact]
    public async Task Players_of_a_killed_server_are_in_rooms_on_the_others_within_15_seconds()
    {
        using var servers = await Start(47420, 47520);
        var bots = Bots(12, servers);
        try
        {
            // Waiting for all three servers to be in use makes sure the one about to be killed has
            // players to lose.
            Pump(bots, () => bots.All(b => b.Seat != null) && bots.Select(b => b.Seat!.Value.Server).Distinct().Count() == 3, TimeSpan.FromSeconds(20), "players are in rooms on all three servers");
            // The first server is also the one every player connected through, so its loss takes
            // away the common entry point too.
            var victim = servers.All[0];
            // ToList fixes the group before the kill; a lazy query would read the seats again
            // afterwards and lose the very players it should follow.
            var stranded = bots.Where(b => b.Seat!.Value.Server == victim.Address).ToList();

            victim.Kill();
            var clock = Stopwatch.StartNew();
            Pump(bots, () => stranded.All(b => b.Seat is { } seat && seat.Server != victim.Address), TimeSpan.FromSeconds(15), "the killed server's players are in rooms elsewhere");

            // All is true for an empty list, so without this the wait above could succeed with
            // nobody stranded.
            Assert.NotEmpty(stranded);
            // A player between rooms has no seat and passes here; only a seat still on the killed
            // server fails.
            Assert.All(bots, b => Assert.NotEqual(victim.Address, b.Seat?.Server));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15));
        }
        finally
        {
            bots.ForEach(b => b.Dispose());
        }
    }

    private static async Task<Trio> Start(int port, int siloPort)
    {
        // A fresh cluster id, so a silo left over from an earlier run is never joined.
        var clusterId = $"test-{Guid.NewGuid():N}";
        // The constructor starts the process, so ToList is needed: enumerating the query again
        // would start three more servers.
        var all = Enumerable.Range(0, 3).Select(i => new ServerProcess(port + i, siloPort + i, clusterId)).ToList();
        var trio = new Trio(all);
        try
        {
            // Players come once every server knows of the other two.
            await Task.WhenAll(all.Select(s => s.Said("the arena has 2 other servers", TimeSpan.FromSeconds(30))));
        }
        catch
        {
            // The caller never receives the trio when the wait fails, so the processes have to be
            // stopped here.
            trio.Dispose();
            throw;
        }

        return trio;
    }

    /// <summary>
    /// Numbers 1 to count seed the players' random choices, so each player gets a different seed
    /// that repeats between runs.
    /// </summary>
    private static List<Bot> Bots(int count, Trio servers) =>
        Enumerable.Range(1, count).Select(i => new Bot(i, servers.All.Select(s => s.Address).ToList())).ToList();

    private static void Pump(List<Bot> bots, Func<bool> until, TimeSpan within, string because)
    {
        // The condition is tested before the first step and before the time limit, so reaching it
        // late in a step still counts.
        for (var clock = Stopwatch.StartNew(); !until(); Thread.Sleep(5))
        {
            if (clock.Elapsed > within)
                throw new TimeoutException($"{because}: not reached in {within.TotalSeconds} s; seats: {string.Join(", ", bots.Select(b => b.Seat?.ToString() ?? "none"))}");
            bots.ForEach(b => b.Step());
        }
    }

    private sealed record Trio(List<ServerProcess> All) : IDisposable
    {
        public void Dispose() => All.ForEach(s => s.Dispose());
    }
}
