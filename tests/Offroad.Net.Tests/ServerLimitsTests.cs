namespace Offroad.Net.Tests;

/// <summary>The seats of a server are its players': no machine takes them all, nobody holds one outside a room, no room outgrows its size.</summary>
public sealed class ServerLimitsTests
{
    [Fact]
    public void One_machine_holds_at_most_its_share_of_connections_and_gets_a_seat_back_when_one_goes()
    {
        using var net = new Loopback(s => s with { MaxConnectionsPerAddress = 2 });
        var first = net.AddClient(addressGroup: 7);
        var second = net.AddClient(addressGroup: 7);
        var third = net.AddClient(addressGroup: 7);
        var elsewhere = net.AddClient(addressGroup: 8);
        foreach (var client in new[] { first, second, third, elsewhere })
            client.Client.Connect(net.Settings);
        net.RunUntil(() => third.Has("Disconnected") && elsewhere.Client.IsConnectedAndReady && second.Client.IsConnectedAndReady, "the third of one machine is turned away");

        Assert.Equal([DisconnectCause.Rejected], third.Disconnects);
        Assert.Contains("connections from one address", third.Client.DisconnectReason, StringComparison.Ordinal);
        Assert.True(first.Client.IsConnectedAndReady);

        first.Client.Disconnect();
        net.RunFor(0.2);
        third.Client.Connect(net.Settings);
        net.RunUntil(() => third.Client.IsConnectedAndReady, "the seat is free again");
    }

    [Fact]
    public void A_connection_that_stays_outside_any_room_is_let_go_and_one_in_a_room_is_not()
    {
        using var net = new Loopback(s => s with { MaxSecondsOutsideRoom = 5 });
        var idle = net.Connected();
        var player = net.InRoom();
        net.RunFor(4);
        Assert.True(idle.Client.IsConnectedAndReady);

        net.RunUntil(() => idle.Has("Disconnected"), "the idle connection is let go", seconds: 2);
        Assert.Equal([DisconnectCause.Kicked], idle.Disconnects);
        net.RunFor(10);
        Assert.True(player.Client.InRoom);
        Assert.Equal(1, net.Server.ClientCount);
    }

    [Fact]
    public void A_room_holds_at_most_the_servers_room_size_whatever_its_maker_asks()
    {
        using var net = new Loopback(s => s with { MaxPlayersPerRoom = 3 });
        var maker = net.Connected();
        maker.Client.CreateRoom("big", new RoomOptions(200));
        net.RunUntil(() => maker.Client.InRoom, "the room is made");
        Assert.Equal(3, maker.Client.CurrentRoom!.MaxPlayers);
    }
}
