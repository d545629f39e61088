namespace Offroad.Net.Tests;

public sealed class RoomFlowTests
{
    /// <summary>Also end to end over real UDP.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstPlayerFindsNoRoomAndCreatesOneThatTheSecondJoins(bool udp)
    {
        using var net = new Loopback(udp: udp);
        var first = net.Connected();
        Assert.Equal(["ConnectedToMaster", "JoinedLobby"], first.Events);

        first.Client.JoinRandomRoom();
        net.RunUntil(() => first.Has("JoinRandomFailed"), "the random join fails with no room");
        first.Client.CreateRoom(null, new RoomOptions(3));
        net.RunUntil(() => first.Client.InRoom, "the creator is in its room");
        Assert.False(first.Client.InLobby);
        Assert.False(string.IsNullOrEmpty(first.Client.CurrentRoom!.Name));

        var second = net.Connected();
        second.Client.JoinRandomRoom();
        net.RunUntil(() => second.Client.InRoom && first.Client.CurrentRoom.PlayerCount == 2, "the second joins and is seen");

        Assert.Equal(first.Client.CurrentRoom.Name, second.Client.CurrentRoom!.Name);
        Assert.Equal(2, second.Client.CurrentRoom.PlayerCount);
        Assert.Equal(3, second.Client.CurrentRoom.MaxPlayers);
        Assert.NotEqual(first.Me.ActorNumber, second.Me.ActorNumber);
        Assert.Contains($"PlayerEntered {second.Me.ActorNumber}", first.Events);
        Assert.Contains(second.Client.CurrentRoom.Players, p => p.UserId == first.Me.UserId && !p.IsLocal);
    }

    [Fact]
    public void FullClosedAndHiddenRoomsAreNotJoinedAtRandomAndNamesAreUnique()
    {
        using var net = new Loopback();
        var owner = net.Connected();
        owner.Client.CreateRoom("arena", new RoomOptions(1));
        net.RunUntil(() => owner.Client.InRoom, "the one-seat room is made");
        var closer = net.Connected();
        closer.Client.CreateRoom("closed", new RoomOptions(4, IsOpen: false));
        var hider = net.Connected();
        hider.Client.CreateRoom("hidden", new RoomOptions(4, IsVisible: false));
        net.RunUntil(() => closer.Client.InRoom && hider.Client.InRoom, "the other rooms are made");

        var latecomer = net.Connected();
        latecomer.Client.JoinRandomRoom();
        latecomer.Client.CreateRoom("arena", new RoomOptions(4));
        net.RunUntil(() => latecomer.Events.Count >= 4, "both requests are answered");

        Assert.Contains("JoinRandomFailed", latecomer.Events);
        Assert.Contains(latecomer.Events, e => e.StartsWith("CreateRoomFailed", StringComparison.Ordinal));
        Assert.False(latecomer.Client.InRoom);
    }

    [Fact]
    public void PropertiesOfPlayersAndTheRoomAreSeenByOthersWithTheirTypes()
    {
        using var net = new Loopback();
        var first = net.Connected();
        first.Client.SetPlayerProperty("car_path", "Hummer H2");
        first.Client.CreateRoom(null, new RoomOptions(4));
        net.RunUntil(() => first.Client.InRoom, "the room is made");
        first.Client.SetRoomProperty("start_position_3", 3);

        var second = net.InRoom();
        var firstSeen = second.Client.CurrentRoom!.Players.Single(p => p.ActorNumber == first.Me.ActorNumber);
        Assert.Equal("Hummer H2", firstSeen.CustomProperties["car_path"]);
        Assert.Equal(3, second.Client.CurrentRoom.CustomProperties["start_position_3"]);

        net.RunUntil(() => first.Client.CurrentRoom!.PlayerCount == 2, "the first sees the second come in");
        second.Client.SetPlayerProperty("speed", 2.5f);
        second.Client.SetPlayerProperty("ready", true);
        second.Client.SetRoomProperty("round", 2);
        var secondSeen = first.Client.CurrentRoom!.Players.Single(p => p.ActorNumber == second.Me.ActorNumber);
        net.RunUntil(() => secondSeen.CustomProperties.ContainsKey("ready") && first.Client.CurrentRoom.CustomProperties.ContainsKey("round"), "the new values arrive");

        Assert.Equal(2.5f, secondSeen.CustomProperties["speed"]);
        Assert.Equal(true, secondSeen.CustomProperties["ready"]);
        Assert.Equal(2, first.Client.CurrentRoom.CustomProperties["round"]);
        Assert.Throws<ArgumentException>(() => second.Client.SetPlayerProperty("when", 2.5));
    }

    [Theory]
    [InlineData("another-game", Loopback.Version, "application id mismatch")]
    [InlineData(Loopback.AppId, "6", "version mismatch")]
    public void AClientOfAnotherGameOrVersionIsRejectedWithTheReason(string appId, string version, string reason)
    {
        using var net = new Loopback();
        var stranger = net.AddClient();
        stranger.Client.Connect(net.Settings with { AppId = appId, Version = version });
        net.RunUntil(() => stranger.Has("Disconnected"), "the connection is refused");

        Assert.Equal([DisconnectCause.Rejected], stranger.Disconnects);
        Assert.Contains(reason, stranger.Client.DisconnectReason, StringComparison.Ordinal);
        Assert.False(stranger.Has("ConnectedToMaster"));
        Assert.True(net.ServerLog.Contains(reason));
    }

    /// <summary>Also end to end over real UDP.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisconnectReportsLeavingTheRoomThenTheDisconnectionAndOthersSeeThePlayerGo(bool udp)
    {
        using var net = new Loopback(udp: udp);
        var stayer = net.InRoom();
        var leaver = net.InRoom();
        var leaverActor = leaver.Me.ActorNumber;

        leaver.Client.Disconnect();
        net.RunUntil(() => stayer.Has($"PlayerLeft {leaverActor}") && leaver.Has("Disconnected"), "the leaver is gone for both");

        Assert.Equal(["LeftRoom", "Disconnected"], leaver.Events.TakeLast(2));
        Assert.Equal([DisconnectCause.ClientRequest], leaver.Disconnects);
        Assert.False(leaver.Client.IsConnected);
        Assert.Equal(1, stayer.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void AStoppedServerIsReportedAsShutDown()
    {
        using var net = new Loopback();
        var player = net.InRoom();
        net.Server.Stop();
        net.RunUntil(() => player.Has("Disconnected"), "the client hears the server go");
        Assert.Equal([DisconnectCause.ServerShutdown], player.Disconnects);
    }
}
