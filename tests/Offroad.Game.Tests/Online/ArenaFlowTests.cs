/*
 * Plays several players' games against one arena server and checks how vehicles get start
 * positions, wait for them and give them back, and what leaving and retrying do to the connection.
 * Joining is not immediate: after Join, a test runs the arena until the player's own vehicle
 * exists or the others see it, and only then looks further. See and Do work inside one player's
 * game, since each has its own objects and singletons. The server's log shows whether it dropped
 * any message.
 */
using Offroad.Engine;
using Offroad.Game.Hud;
using Offroad.Game.Online;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Online;

/// <summary>The way into the arena and out of it: start positions that free up, a join the server has nothing to say against, leaving for good.</summary>
[Collection(ArenaCollection.Name)]
public sealed class ArenaFlowTests : IDisposable
{
    private readonly ArenaRun arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// A player's game holds the vehicles of others as well, so the owned network view picks out
    /// the player's own; the pattern also passes over a view that is null. Single throws when there
    /// is none, so call this only once Local is set.
    /// </summary>
    private static int positionOf(ArenaPlayer player) => player.See(() =>
        GameObject.FindAll<InstantiationResponsibleScript>().Single(c => c.kestrumView is { IsMine: true }).startPositionId);

    [Fact]
    public void One_player_stays_while_nine_others_come_and_go_in_turn_and_each_gets_a_vehicle_on_a_position_of_its_own()
    {
        var stays = arena.Join("Hummer H2");
        arena.RunUntil(() => stays.Local != null, "the first vehicle");
        var kept = positionOf(stays);

        for (var visit = 1; visit <= 9; visit++)
        {
            var visitor = arena.Join("Honda CRV");
            // Waiting for both sides matters: if the staying player had not yet seen the visitor,
            // the wait for zero remotes after Leave would be met at once and prove nothing.
            arena.RunUntil(() => visitor.Local != null && stays.Remotes.Count == 1, $"visitor {visit} drives and is seen");
            Assert.NotEqual(kept, positionOf(visitor));
            visitor.Leave();
            arena.RunUntil(() => stays.Remotes.Count == 0, $"visitor {visit} is gone");
        }

        Assert.Empty(dropped(arena));
    }

    [Fact]
    public void With_every_position_taken_the_player_waits_with_a_hint_and_drives_once_a_vehicle_there_is_destroyed()
    {
        var player = arena.Join("Hummer H2");
        // The inner ToList takes the start positions before new objects are made. The outer one
        // makes the lazy Select run here, inside this player's game, so that the positions are
        // busy before the arena steps on.
        var blockers = player.See(() => GameObject.FindAll<StartPositionScript>().ToList().Select(start =>
        {
            var blocker = new GameObject("blocker");
            OnlineManager.instance!.setPositionBusy(start.id, blocker.Transform);
            return (start.id, blocker);
        }).ToList());

        arena.RunUntil(() => player.See(() => HintTextScript.instance?.info) == GameScript.waitingForPositionHint, "the hint says why there is no vehicle");
        // The hint alone could be followed by a vehicle, so the wait is held for another 100
        // steps.
        for (var i = 0; i < 100; i++)
            arena.Step();
        Assert.Null(player.Local);

        var (freed, wreck) = blockers[5];
        // Nothing reports the position as free; destroying the object registered as its occupant
        // has to be enough.
        player.Do(() => GameObject.Destroy(wreck));
        arena.RunUntil(() => player.Local != null, "the vehicle on the freed position");
        Assert.Equal(freed, positionOf(player));
        Assert.NotEqual(GameScript.waitingForPositionHint, player.See(() => HintTextScript.instance!.info));
    }

    [Fact]
    public void A_normal_start_and_a_retry_give_the_server_nothing_to_drop()
    {
        var hummer = arena.Join("Hummer H2");
        arena.RunUntil(() => hummer.Local != null, "the first player's vehicle");
        var honda = arena.Join("Honda CRV");
        arena.RunUntil(() => honda.Local != null && hummer.Remotes.Count == 1, "the second player's vehicle");
        var oldView = honda.ViewId;

        arena.Retry(honda);
        // The vehicle from before the retry may still be there for a while, so only a changed view
        // id proves a new one. One remote on the other side means the old copy is gone there.
        arena.RunUntil(() => honda.Local is { } local && local.kestrumView!.ViewId != oldView && hummer.Remotes.Count == 1, "the new vehicle after the retry");
        for (var i = 0; i < 50; i++)
            arena.Step();

        Assert.Empty(dropped(arena));
    }

    [Fact]
    public void A_player_who_leaves_on_purpose_is_not_connected_again()
    {
        var leaver = arena.Join("Hummer H2");
        arena.RunUntil(() => leaver.Local != null, "in the arena");
        // Taken after joining, so the first connection belongs to the count and only later
        // attempts would raise it.
        var attempts = connectAttempts(leaver);

        leaver.Leave();
        // The player's game goes on (say, in the menu) for 20 s of its clock.
        for (var i = 0; i < 1000; i++)
        {
            arena.Step();
            // The player has left the arena, so its own host is stepped here as well; 1000 frames
            // for 20 s make 0.02 s each.
            leaver.Run.Host.Step();
        }

        Assert.Equal(0, arena.Server.ClientCount);
        Assert.Equal(attempts, connectAttempts(leaver));
        Assert.False(leaver.See(() => OnlineService.current.client.IsConnected));
    }

    [Fact]
    public void The_watch_counts_players_not_vehicle_names_and_tells_when_its_own_vehicle_is_there()
    {
        var first = arena.Join("Ford Escape");
        var watch = new ArenaWatch();
        var told = new List<ArenaEvent>();
        arena.RunUntil(() => first.Local != null, "the first vehicle");
        told.AddRange(first.See(watch.look));
        for (var i = 0; i < 2; i++)
        {
            var another = arena.Join("Ford Escape");
            arena.RunUntil(() => another.Local != null, "another Ford Escape");
        }

        arena.RunUntil(() => first.Remotes.Count == 2, "both others seen");
        told.AddRange(first.See(watch.look));

        // The watching player is not counted. The two others drive the same vehicle, so counting
        // distinct names would give 1.
        Assert.Equal(2, watch.mostPlayersSeen);
        Assert.Equal(["Ford Escape", "Ford Escape"], told.Last(e => e.@event == "players").seen!);
        // Two looks were taken with the player's own vehicle there, yet its arrival is told once.
        Assert.Single(told, e => e.@event == "spawned");
    }

    /// <summary>
    /// Keeps what follows the first "): ", skipping the marker's three characters, so that a
    /// failing Assert.Empty prints the messages without their prefix.
    /// </summary>
    private static List<string> dropped(ArenaRun arena) => arena.ServerLog.Messages.Where(m => m.Contains("dropped a message", StringComparison.Ordinal)).Select(m => m[(m.IndexOf("): ", StringComparison.Ordinal) + 3)..]).ToList();

    /// <summary>
    /// Counts attempts by the log line that opens each one, whether or not a connection came of it.
    /// </summary>
    internal static int connectAttempts(ArenaPlayer player) => player.Run.LogLines.Messages.Count(m => m.StartsWith("connecting to ", StringComparison.Ordinal));
}
