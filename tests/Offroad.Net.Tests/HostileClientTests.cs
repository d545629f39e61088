/*
 * Checks that a room server drops malformed, forged or excessive messages without harm to the
 * honest clients in the room. A HostilePeer joins beside two real clients, and the outcome is read
 * from the probes on the owner's object, the server's log and the peer's disconnect reason.
 * Nothing moves until Loopback pumps a round, so messages sent in a row wait for the next RunUntil
 * or RunFor.
 */
using System.Numerics;
using Offroad.Net.Transport;
using Offroad.Net.Wire;

namespace Offroad.Net.Tests;

public sealed class HostileClientTests
{
    [Fact]
    public void GarbageForgeriesAndForeignStreamsAreDroppedAndAGarbageSenderIsDisconnected()
    {
        using var net = new Loopback();
        var owner = net.InRoom();
        var watcher = net.InRoom();
        var card = owner.Spawn();
        // The owner streams only this value, so a relayed forgery carrying 999 would show in the
        // watcher's probe.
        card.GetComponent<Probe>()!.ToWrite = [1];
        using var hostile = new HostilePeer(net);
        net.RunUntil(() => hostile.Got(MessageKind.Welcome), "the hostile peer is let in");
        hostile.Send(new WireWriter(MessageKind.JoinRandomRoom));
        net.RunUntil(() => hostile.Got(MessageKind.RoomJoined) && watcher.View(card.ViewId) != null, "it is in the room");
        var hostileActor = hostile.ActorNumber;

        var random = new Random(5);
        var noise = new byte[40];
        for (var i = 0; i < 3; i++)
        {
            random.NextBytes(noise);
            hostile.Send(noise);
        }

        // The id is in the sender's own range, so what is wrong here is that the message ends too
        // early.
        hostile.Send(new WireWriter(MessageKind.Spawn).Int((hostileActor * 1000) + 1).Byte(4).ToArray());
        hostile.Send(new WireWriter(MessageKind.Snapshot).Bytes(new byte[2000]).ToArray());
        hostile.Send(new ForgedStream().Update(card.ViewId, 999), Channel.Unreliable);
        hostile.Send(new WireWriter(MessageKind.Rpc).Int(card.ViewId).String("Explode").Byte(0).Values([]));
        // A registered call with sound arguments, but with an extra int after its end that names
        // the owner's actor number.
        hostile.Send(new WireWriter(MessageKind.Rpc).Int(card.ViewId).String(Loopback.CallName).Byte(0).Values([40f]).Int(owner.Me.ActorNumber));
        // A complete spawn, but its id is next to the owner's card and so outside the range of the
        // sender.
        hostile.Send(new WireWriter(MessageKind.Spawn).Int(card.ViewId + 1).String(TestClient.CardPath)
            .Vector3(Vector3.Zero).Quaternion(Quaternion.Identity).Byte(0).Values([]));
        // The one valid call comes last: it must get through although the sender's earlier
        // messages were dropped.
        hostile.Send(new WireWriter(MessageKind.Rpc).Int(card.ViewId).String(Loopback.CallName).Byte(0).Values([5f]));

        var ownerCalls = owner.View(card.ViewId)!.GetComponent<Probe>()!.Calls;
        net.RunUntil(() => ownerCalls.Count == 1, "the one well-formed call arrives");
        // Fifteen more rounds, so that a forgery still on its way would have time to arrive and
        // fail the checks below.
        net.RunFor(0.3);

        var (_, args, info) = Assert.Single(ownerCalls);
        Assert.Equal([5f], args);
        Assert.Equal(hostileActor, info.Sender!.ActorNumber);
        var watched = watcher.View(card.ViewId)!.GetComponent<Probe>()!.Received;
        Assert.NotEmpty(watched);
        Assert.All(watched, update => Assert.Equal([1], update.Values));
        Assert.All(watched, update => Assert.Equal(owner.Me.ActorNumber, update.Info.Sender!.ActorNumber));
        Assert.Single(watcher.Views());
        Assert.True(hostile.IsConnected);
        // Three messages of noise and six forgeries make nine; the valid call adds none. The
        // connection survives this many, while the 30 below end it.
        Assert.Equal(9, net.ServerLog.Messages.Count(m => m.StartsWith("dropped a message from", StringComparison.Ordinal)));
        foreach (var reason in new[] { "cut short", "over 1024", $"of actor {owner.Me.ActorNumber}", "Explode is not registered", "past the end", "not in its range" })
            Assert.True(net.ServerLog.Contains(reason), $"no log line says {reason}");

        for (var i = 0; i < 30; i++)
        {
            random.NextBytes(noise);
            hostile.Send(noise);
        }

        net.RunUntil(() => hostile.DisconnectedBy != null, "the garbage sender is thrown out");
        // The list keeps growing as rounds are pumped, so the count is taken after the disconnect
        // to show that updates still flow without the peer.
        var updatesBefore = watched.Count;
        net.RunUntil(() => watched.Count > updatesBefore + 5, "the honest stream goes on");

        Assert.Equal(TransportDisconnect.ClosedByRemote, hostile.DisconnectedBy);
        Assert.True(net.Server.IsRunning);
        Assert.Equal(2, net.Server.ClientCount);
        Assert.True(owner.Client.InRoom && watcher.Client.InRoom);
        Assert.Empty(owner.Log.Errors.Concat(watcher.Log.Errors));
        Assert.DoesNotContain(net.ServerLog.Lines, l => l.Level == Offroad.Engine.LogLevel.Error);
    }

    [Fact]
    public void AMessageFloodIsCutOffByTheRate()
    {
        using var net = new Loopback(s => s with { MaxMessagesPerSecond = 50 });
        using var flooder = new HostilePeer(net);
        net.RunUntil(() => flooder.Got(MessageKind.Welcome), "the flooder is let in");

        // No round is pumped between the sends, so no simulated time passes and all 400 meet a
        // limit of 50 a second.
        for (var i = 0; i < 400; i++)
            flooder.Send(new WireWriter(MessageKind.SetPlayerProperty).String("n").Value(i));

        net.RunUntil(() => flooder.DisconnectedBy != null, "the flooder is thrown out");
        Assert.True(net.ServerLog.Contains("over the message rate"));
    }
}
