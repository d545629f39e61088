/*
 * Checks which server a newcomer is sent to and what the client experiences on the way. The theory
 * calls RoomServer.BetterServer directly with made-up loads, while the other tests run whole
 * servers in a ServerGroup, whose directories pass on live loads until a test sets Says. Joining
 * returns the client even when it was turned away, so the tests read its events and disconnect
 * reason, and the servers' client counts, afterwards.
 */
namespace Offroad.Net.Tests.Cluster;

public sealed class RedirectTests
{
    /// <summary>
    /// The port is 1 for each load, so the theory tells servers apart by host name. Open seats come
    /// before the maximum here, the reverse of ServerLoad's own order.
    /// </summary>
    private static ServerLoad Load(int players, int openSeats, bool draining = false, int max = 256) => new(1, players, max, openSeats, draining);

    /// <summary>Here; the other servers; how many newcomers were already sent to each; the one picked, or null to stay.</summary>
    public static TheoryData<string, ServerLoad, ServerLoad[], int[], int?> Choices => new()
    {
        { "a seat elsewhere: the most open seats", Load(0, 0), [Load(5, 3), Load(2, 1)], [0, 0], 0 },
        { "seats here are not asked about", Load(9, 2), [Load(5, 3)], [0], 0 },
        { "no seat anywhere: fewer players", Load(3, 0), [Load(5, 0), Load(2, 0)], [0, 0], 1 },
        { "no seat anywhere, none with fewer players: stay", Load(2, 0), [Load(2, 0), Load(4, 0)], [0, 0], null },
        { "draining, full and dead servers take nobody", Load(3, 0), [Load(0, 6, draining: true), Load(0, 6, max: 0)], [0, 0], null },
        { "draining here: anyone who takes players", Load(1, 0, draining: true), [Load(9, 0)], [0], 0 },
        { "full here: anyone who takes players", Load(4, 0, max: 4), [Load(7, 0)], [0], 0 },
        { "alone", Load(0, 0, draining: true), [], [], null },
        { "those already sent took seats", Load(0, 0), [Load(5, 3), Load(2, 2)], [2, 0], 1 },
        { "those already sent add players", Load(3, 0), [Load(1, 0), Load(2, 0)], [2, 0], 1 },
    };

    /// <summary>
    /// Newcomers already sent are charged against a reported load. With 3 seats and 2 sent, one
    /// seat is left and a server with 2 wins; with 1 player and 2 sent, it counts as 3 and a server
    /// with 2 wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_better_server_is_picked_from_the_directory(string why, ServerLoad here, ServerLoad[] others, int[] sent, int? expected)
    {
        var entries = others.Select((load, i) => new RoomServerEntry($"server-{i}", load)).ToList();
        // Arrivals are keyed by host and port, the same pair that identifies a directory entry.
        var arrivals = entries.Select((e, i) => (e, i)).ToDictionary(x => (x.e.Host, x.e.Load.Port), x => sent[x.i]);

        Assert.True(expected.HasValue ? entries[expected.Value] == RoomServer.BetterServer(entries, here, arrivals) : RoomServer.BetterServer(entries, here, arrivals) == null, why);
    }

    [Fact]
    public void A_newcomer_is_sent_to_the_server_with_seats_and_its_game_sees_one_connection()
    {
        using var group = new ServerGroup(2);
        var first = group.Joining(0);
        var second = group.Joining(1);

        // The second client asked server 1, which had no room, and ended up on server 0, yet its
        // events show a single connection.
        Assert.Equal(["ConnectedToMaster", "JoinedRoom"], second.Events);
        Assert.Equal(first.Client.CurrentRoom!.Name, second.Client.CurrentRoom!.Name);
        Assert.Equal((2, 0), (group.Servers[0].ClientCount, group.Servers[1].ClientCount));
        // The latest report from server 0: 2 players, the default limit of 256, and 8 - 2 = 6 open
        // seats.
        Assert.Equal(new ServerLoad(group.Servers[0].Port, 2, 256, 6, false), group.Directories[0].Reports[^1]);
    }

    [Fact]
    public void A_server_with_a_seat_of_its_own_keeps_the_newcomer()
    {
        using var group = new ServerGroup(2);
        group.Joining(0);
        // An empty list makes server 1 believe it is alone, so this client opens a room there.
        // Null afterwards restores the live loads, and the third client then finds open seats on
        // both servers.
        group.Directories[1].Says = [];
        group.Joining(1);
        group.Directories[1].Says = null;

        var third = group.Joining(1);

        Assert.True(third.Client.InRoom);
        Assert.Equal((1, 2), (group.Servers[0].ClientCount, group.Servers[1].ClientCount));
    }

    [Fact]
    public void A_full_server_sends_the_newcomer_on_and_refuses_it_when_no_other_takes_players()
    {
        // With one peer per server, the first client fills server 0, the second is sent on to
        // server 1, and the third finds both full.
        using var group = new ServerGroup(2, maxPeers: 1);
        group.Joining(0);
        group.Joining(0);
        Assert.Equal((1, 1), (group.Servers[0].ClientCount, group.Servers[1].ClientCount));

        var third = group.Joining(0);

        Assert.Equal([DisconnectCause.Rejected], third.Disconnects);
        Assert.Equal("server full", third.Client.DisconnectReason);
    }

    [Fact]
    public void A_drained_server_takes_nobody_new_and_is_done_when_its_rooms_empty()
    {
        using var group = new ServerGroup(2);
        var player = group.Joining(0);
        // Let in before the drain but in no room, this client shows that an existing connection
        // cannot open a new room either.
        var roomless = group.Connected(0);

        group.Servers[0].Drain();
        var newcomer = group.Joining(0);
        group.Create(roomless);

        Assert.True(newcomer.Client.InRoom);
        Assert.Equal(1, group.Servers[1].ClientCount);
        Assert.Equal("CreateRoomFailed: server closing", roomless.Events[^1]);
        // The player's room still stands, and draining is finished only once it empties.
        Assert.False(group.Servers[0].Drained);
        player.Client.LeaveRoom();
        group.RunUntil(() => group.Servers[0].Drained, "the last room empties");
    }

    [Fact]
    public void A_drained_server_alone_turns_newcomers_away()
    {
        using var group = new ServerGroup(1);
        group.Servers[0].Drain();

        var newcomer = group.Joining(0);

        Assert.Equal("server closing", newcomer.Client.DisconnectReason);
    }

    [Fact]
    public void Servers_that_send_a_client_round_in_circles_are_given_up_on_after_a_couple_of_hops()
    {
        using var group = new ServerGroup(2);
        // Each directory claims that the other server has 5 open seats, so both keep sending the
        // client on.
        group.Directories[0].Says = [new("127.0.0.1", Load(0, 5) with { Port = group.Servers[1].Port })];
        group.Directories[1].Says = [new("127.0.0.1", Load(0, 5) with { Port = group.Servers[0].Port })];

        var client = group.Joining(0);

        Assert.Equal([DisconnectCause.Rejected], client.Disconnects);
        // The client follows exactly the permitted number of hops before it reports the rejection.
        Assert.Equal(RoomClient.MaxRedirects, client.Log.Messages.Count(m => m.StartsWith("sent on to", StringComparison.Ordinal)));
    }
}
