/*
 * Plays a bare LiteNetLib server that answers a real client with three messages it should skip and
 * then a valid Welcome. Both ends are pumped by hand from one loop, and the test passes if the
 * client still becomes ready, logs each skip and records no errors.
 */
using System.Diagnostics;
using LiteNetLib;
using Offroad.Net.Wire;

namespace Offroad.Net.Tests;

public sealed class UnreadableServerTests
{
    [Fact]
    public void AMessageFromTheServerThatCannotBeReadIsLoggedAndSkipped()
    {
        var listener = new EventBasedNetListener();
        var fake = new NetManager(listener) { AutoRecycle = true };
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.PeerConnectedEvent += peer =>
        {
            // Reliable ordered delivery puts Welcome last, so a ready client has already been
            // through the three messages before it.
            peer.Send([(byte)MessageKind.RoomJoined, 1, 2], DeliveryMethod.ReliableOrdered);
            peer.Send([250, 0, 0], DeliveryMethod.ReliableOrdered);
            peer.Send(new WireWriter(MessageKind.Despawned).Int(1).Int(2).ToArray(), DeliveryMethod.ReliableOrdered);
            peer.Send(new WireWriter(MessageKind.Welcome).String("someone").String("Someone").ToArray(), DeliveryMethod.ReliableOrdered);
        };
        // Port 0 lets the system pick a free port, read back through LocalPort.
        Assert.True(fake.Start(0));
        try
        {
            using var player = new TestClient(0, new Offroad.Net.Transport.LiteNet.LiteNetClientTransport());
            player.Client.Connect(new ServiceSettings(Loopback.AppId, Loopback.Version, "127.0.0.1", fake.LocalPort));
            var clock = Stopwatch.StartNew();
            // The ten-second limit turns a client that never gets ready into a failed assertion
            // instead of a hang.
            while (!player.Client.IsConnectedAndReady && clock.Elapsed.TotalSeconds < 10)
            {
                fake.PollEvents();
                player.Step();
            }

            Assert.True(player.Client.IsConnectedAndReady);
            Assert.Equal(3, player.Log.Messages.Count(m => m.StartsWith("skipped a message from the server", StringComparison.Ordinal)));
            Assert.Empty(player.Log.Errors);
            // A lone entry also shows that the cut-short RoomJoined raised no JoinedRoom.
            Assert.Equal(["ConnectedToMaster"], player.Events);
        }
        finally
        {
            fake.Stop();
        }
    }
}
