using System.Numerics;
using Offroad.Net.Transport;
using Offroad.Net.Wire;

namespace Offroad.Net.Tests;

/// <summary>What the server refuses from a client that is let in: each refusal is logged with its reason, and nothing of it reaches anyone.</summary>
public sealed class ServerRefusalTests
{
    private const int MaxSpawns = 3;
    private const int MaxProperties = 4;

    public static TheoryData<string, string> Refusals => new()
    {
        { "join the lobby twice", "left a lobby it was not in" },
        { "join the lobby from a room", "joined the lobby from inside a room" },
        { "join a room from a room", "joined a room from inside a room" },
        { "create a room from a room", "created a room from inside a room" },
        { "leave a room it is not in", "left a room it was not in" },
        { "set a room property outside a room", "set a room property outside any room" },
        { "too many player properties", $"over {MaxProperties} player properties" },
        { "too many room properties", $"over {MaxProperties} room properties" },
        { "spawn beyond its view ids", "is not in its range" },
        { "spawn a view id twice", "is taken" },
        { "spawn past the limit", $"over {MaxSpawns} spawned objects" },
        { "despawn another's view", "of actor 1" },
        { "despawn an unknown view", "unknown view" },
        { "stream outside a room", "outside any room" },
        { "call an unregistered method", "is not registered" },
        { "call through an unknown view", "call through unknown view" },
        { "call an unknown target", "unknown call target" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_is_dropped_with_its_reason_and_the_room_is_untouched(string request, string reason)
    {
        using var net = new Loopback(s => s with { MaxSpawnsPerPlayer = MaxSpawns, MaxProperties = MaxProperties });
        var owner = net.InRoom();
        var card = owner.Spawn();
        using var peer = new HostilePeer(net);
        net.RunUntil(() => peer.Got(MessageKind.Welcome), "the peer is let in");
        var inRoom = !request.Contains("outside", StringComparison.Ordinal) && request != "leave a room it is not in" && request != "join the lobby twice";
        if (inRoom)
        {
            peer.Send(new WireWriter(MessageKind.JoinRandomRoom));
            net.RunUntil(() => peer.Got(MessageKind.RoomJoined), "the peer is in the room");
        }

        var roomBefore = owner.Client.CurrentRoom!.Properties.Count;
        foreach (var message in Messages(request, inRoom ? peer.ActorNumber : 0, card.ViewId))
            peer.Send(message);
        net.RunFor(0.5);

        Assert.True(net.ServerLog.Contains(reason), $"no log line says \"{reason}\": {string.Join(" | ", net.ServerLog.Messages.TakeLast(3))}");
        Assert.Equal(1, net.ServerLog.Messages.Count(m => m.StartsWith("dropped a message from", StringComparison.Ordinal)));
        // Only the properties under the limit are kept.
        Assert.Equal(request == "too many room properties" ? MaxProperties : roomBefore, owner.Client.CurrentRoom!.Properties.Count);
        Assert.Single(owner.Views(), v => v.ViewId == card.ViewId);
        Assert.Empty(card.GetComponent<Probe>()!.Calls);
        Assert.True(peer.IsConnected);
    }

    [Fact]
    public void A_full_server_turns_the_next_client_away_with_the_reason()
    {
        using var net = new Loopback(s => s with { MaxPeers = 1 });
        net.Connected();
        var late = net.AddClient();
        late.Client.Connect(net.Settings);
        net.RunUntil(() => late.Has("Disconnected"), "the late client is turned away");

        Assert.Equal([DisconnectCause.Rejected], late.Disconnects);
        Assert.Equal("server full", late.Client.DisconnectReason);
    }

    /// <summary>The messages of one refused request; those before the last are the ones the server accepts.</summary>
    private static IEnumerable<byte[]> Messages(string request, int actor, int ownersView)
    {
        WireWriter Spawn(int viewId) => new WireWriter(MessageKind.Spawn).Int(viewId).String(TestClient.CardPath)
            .Vector3(Vector3.Zero).Quaternion(Quaternion.Identity).Byte(0).Values([]);
        var firstView = (actor * 1000) + 1;
        var messages = request switch
        {
            "join the lobby twice" => [new WireWriter(MessageKind.LeaveLobby)],
            "join the lobby from a room" => [new WireWriter(MessageKind.JoinLobby)],
            "join a room from a room" => [new WireWriter(MessageKind.JoinRandomRoom)],
            "create a room from a room" => [new WireWriter(MessageKind.CreateRoom).OptionalString(null).Byte(4).Bool(true).Bool(true).Bool(true)],
            "leave a room it is not in" => [new WireWriter(MessageKind.LeaveRoom)],
            "set a room property outside a room" => [new WireWriter(MessageKind.SetRoomProperty).String("k").Value(1)],
            "too many player properties" => Enumerable.Range(0, MaxProperties + 1).Select(i => new WireWriter(MessageKind.SetPlayerProperty).String($"k{i}").Value(i)).ToList(),
            "too many room properties" => Enumerable.Range(0, MaxProperties + 1).Select(i => new WireWriter(MessageKind.SetRoomProperty).String($"k{i}").Value(i)).ToList(),
            "spawn beyond its view ids" => [Spawn(firstView + 1000)],
            "spawn a view id twice" => [Spawn(firstView), Spawn(firstView)],
            "spawn past the limit" => Enumerable.Range(0, MaxSpawns + 1).Select(i => Spawn(firstView + i)).ToList(),
            "despawn another's view" => [new WireWriter(MessageKind.Despawn).Int(ownersView)],
            "despawn an unknown view" => [new WireWriter(MessageKind.Despawn).Int(firstView + 500)],
            "stream outside a room" => [new WireWriter().Bytes(new ForgedStream().Update(ownersView, 1))],
            "call an unregistered method" => [new WireWriter(MessageKind.Rpc).Int(ownersView).String("Explode").Byte(0).Values([])],
            "call through an unknown view" => [new WireWriter(MessageKind.Rpc).Int(firstView + 500).String(Loopback.CallName).Byte(0).Values([])],
            "call an unknown target" => [new WireWriter(MessageKind.Rpc).Int(ownersView).String(Loopback.CallName).Byte(9).Values([])],
            _ => new List<WireWriter>(),
        };
        return messages.Select(m => m.ToArray());
    }
}
