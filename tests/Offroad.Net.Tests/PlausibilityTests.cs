/*
 * Checks two ways the server turns a client down: by asking the room's rules about a streamed
 * state, and by comparing the protocol number in the handshake. The first test plugs in Bowl,
 * whose CheckState returns a reason to refuse or null to accept, and watches what reaches a second
 * client. The second skips the normal client and polls a raw transport into Refusal, which keeps
 * the disconnect reason and text.
 */
using System.Numerics;
using Offroad.Net.Transport;
using Offroad.Net.Wire;

namespace Offroad.Net.Tests;

/// <summary>The server asks the hosted game what is plausible, and what is not goes no further.</summary>
public sealed class PlausibilityTests
{
    [Fact]
    public void An_absurd_state_is_not_relayed_and_the_stream_goes_on_once_it_is_sane_again()
    {
        using var net = new Loopback(s => s with { Rules = new Bowl() });
        var owner = net.InRoom();
        var watcher = net.InRoom();
        var card = owner.Spawn();
        var probe = card.GetComponent<Probe>()!;
        probe.ToWrite = [new Vector3(1e30f, 0, 0), Vector3.Zero];
        // One second is 50 rounds, yet the log may hold the complaint only once, so a stream that
        // stays absurd does not fill it.
        net.RunFor(1);

        var watched = watcher.View(card.ViewId)!.GetComponent<Probe>()!.Received;
        Assert.Empty(watched);
        Assert.Single(net.ServerLog.Messages, m => m.Contains("outside the bowl", StringComparison.Ordinal));

        // The same object recovers on the same connection, so a refused state must not block the
        // stream for good.
        probe.ToWrite = [new Vector3(5, 0, 0), Vector3.Zero];
        net.RunUntil(() => watched.Count > 0, "a sane state is relayed");
        Assert.Equal(new Vector3(5, 0, 0), watched[^1].Values[0]);
        Assert.True(owner.Client.IsConnectedAndReady);
    }

    [Fact]
    public void A_game_of_an_older_protocol_is_told_to_update()
    {
        using var net = new Loopback();
        var old = net.NewTransport();
        var refused = new Refusal();
        // Written by hand to put 1 in the protocol's place. The app id and version match the
        // server's, so they cannot be the cause of the refusal.
        old.Connect("127.0.0.1", net.Server.Port, new WireWriter().Int(Handshake.Magic).Int(1).String(Loopback.AppId).String(Loopback.Version).Span);
        // A raw transport is not among the Loopback's clients, so without this it would not be
        // polled and the wait below would time out.
        net.AlsoPump(() => old.Poll(refused));
        net.RunUntil(() => refused.Reason != null, "the old game is answered");

        Assert.Equal(TransportDisconnect.Rejected, refused.Why);
        Assert.Contains("update the game", refused.Reason, StringComparison.Ordinal);
    }

    /// <summary>A game whose vehicles stay within 100 m of the centre.</summary>
    private sealed class Bowl : IRoomRules
    {
        public string? CheckSpawn(string resourcePath, int heldOfPath) => null;

        public string? CheckPlayerProperty(string key, object value) => null;

        public string? CheckRoomProperty(string key, object value) => null;

        /// <summary>
        /// Applies to any resource path; 0 and 1 are the places of the two vectors the probe
        /// writes.
        /// </summary>
        public TrackedStream? TrackedStreamOf(string resourcePath) => new TrackedStream(0, 1);

        /// <summary>
        /// Exactly 100 passes. For the test's 1e30 the squared length overflows a float to
        /// infinity, which is still greater than 100, so the state is refused.
        /// </summary>
        public string? CheckState(TrackedState? previous, TrackedState next) => next.Position.Length() > 100 ? "outside the bowl" : null;

        public string? CheckCall(string name, ReadOnlySpan<object> args, TrackedState? caller, TrackedState? target, double now) => null;
    }

    private sealed class Refusal : IClientTransportHandler
    {
        public TransportDisconnect? Why { get; private set; }

        public string? Reason { get; private set; }

        public void OnConnected()
        {
        }

        public void OnMessage(ReadOnlySpan<byte> message, Channel channel)
        {
        }

        public void OnDisconnected(TransportDisconnect why, ReadOnlySpan<byte> reason)
        {
            Why = why;
            // The reason arrives as a wire string, not plain text. It is copied to an array
            // because the reader cannot hold a span.
            Reason = new WireReader(reason.ToArray(), WireLimits.Client).String();
        }
    }
}
