using System.Numerics;
using Offroad.Net.Server;
using Offroad.Net.Streams;
using Offroad.Net.Transport;
using Offroad.Net.Wire;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net;

/// <summary>
/// State streams: each client's datagrams of its own views' updates come in; on every tick each client gets
/// one datagram with every other view of its room that has changed, as deltas against what it acknowledged.
/// Nothing here allocates once the views are known.
/// </summary>
public sealed partial class RoomServer
{
    /// <summary>Room for a datagram's header and one more view before the transport's size is reached.</summary>
    private const int DatagramBytes = 1000;

    private readonly byte[] datagram = new byte[DatagramBytes];
    private readonly StreamValue[] received = new StreamValue[UpdateRing.MaxValues];
    private double nextTickAt;

    /// <summary>Updates the server has sent on, one per view and receiver, for the benchmarks.</summary>
    public long UpdatesRelayed { get; private set; }

    /// <summary>One client's datagram: refused when it comes from outside a room or for a view it does not own.</summary>
    private string? ReadSnapshot(ServerClient client, ReadOnlySpan<byte> message)
    {
        if (client.Room is not { } room)
            return "streamed outside any room";
        var now = Now;
        var reader = new BitReader(message[1..]);
        if (!client.Link.TryBegin(ref reader, now))
            return null;
        while (client.Link.Incoming.TryReadView(ref reader, received, out var update))
        {
            if (update.Status is UpdateStatus.WrongLayout or UpdateStatus.MissingBaseline)
                return $"update of view {update.ViewId}: {update.Status}";
            if (!update.IsFresh)
                continue;
            if (OwnedView(client, update.ViewId) is { } refusal)
                return refusal;
            var spawn = room.Spawns[update.ViewId];
            var values = received.AsSpan(0, update.Count);
            if (Plausible(spawn, values, now))
                spawn.Store(values, now, client.Link.RoundTrip / 2);
        }

        return null;
    }

    /// <summary>
    /// Whether the game holds a tracked view's new state plausible; an accepted one becomes its last known.
    /// An implausible one is not relayed, but earns no strike: a physics glitch of an honest game looks the
    /// same, and one log line per run of them is enough.
    /// </summary>
    private bool Plausible(ServerSpawn spawn, ReadOnlySpan<StreamValue> values, double now)
    {
        if (settings.Rules is not { } rules || spawn.Tracked is not { } tracked)
            return true;
        var refusal = values.Length > Math.Max(tracked.PositionIndex, tracked.VelocityIndex)
            && values[tracked.PositionIndex].Kind == StreamKind.Vector3
            && values[tracked.VelocityIndex].Kind == StreamKind.Vector3
                ? Accept(rules, spawn, new TrackedState(values[tracked.PositionIndex].AsVector3, values[tracked.VelocityIndex].AsVector3, now))
                : "carries no position and velocity";
        if (refusal != null && !spawn.Refusing)
            log.Warning($"not relaying the state of view {spawn.ViewId}: {refusal}");
        spawn.Refusing = refusal != null;
        return refusal == null;
    }

    private static string? Accept(IRoomRules rules, ServerSpawn spawn, TrackedState next)
    {
        var refusal = rules.CheckState(spawn.State, next);
        if (refusal == null)
            spawn.State = next;
        return refusal;
    }

    private void SendDueSnapshots()
    {
        var now = Now;
        if (now < nextTickAt)
            return;
        var interval = 1.0 / settings.UpdatesPerSecond;
        nextTickAt = nextTickAt + interval < now ? now + interval : nextTickAt + interval;
        foreach (var room in rooms.Values)
        {
            foreach (var player in room.Players)
                SendSnapshot(room, player, now);
        }
    }

    /// <summary>Every view of the room that changed since this client was last sent it, in as few datagrams as fit.</summary>
    private void SendSnapshot(ServerRoom room, ServerClient player, double now)
    {
        var link = player.Link;
        var writer = Open(link, now);
        var views = 0;
        foreach (var spawn in room.Spawns.Values)
        {
            if (spawn.OwnerActor == player.ActorNumber || spawn.LatestCount == 0 || player.SentVersions.GetValueOrDefault(spawn.ViewId) == spawn.Version)
                continue;
            if (writer.BitsFree < ViewRoomBits)
            {
                Close(player, ref writer);
                writer = Open(link, now);
            }

            link.Outgoing.WriteView(ref writer, spawn.ViewId, spawn.Latest.AsSpan(0, spawn.LatestCount));
            // How long the update has been under way since its owner wrote it: on its way here, and waiting here.
            writer.WriteVarUInt(StreamLink.Milliseconds(spawn.LatestLag + (now - spawn.LatestAt)));
            player.SentVersions[spawn.ViewId] = spawn.Version;
            views++;
            UpdatesRelayed++;
        }

        if (views > 0 || link.OwesAck)
            Close(player, ref writer);
    }

    /// <summary>The most a view's update can take: a full one of the largest layout.</summary>
    private const int ViewRoomBits = 8 * (24 + (UpdateRing.MaxValues * 17));

    private BitWriter Open(StreamLink link, double now)
    {
        datagram[0] = (byte)MessageKind.Snapshots;
        var writer = new BitWriter(datagram.AsSpan(1));
        link.Begin(ref writer, now);
        writer.Write((uint)((long)(now * 1000) & uint.MaxValue), 32);
        return writer;
    }

    private void Close(ServerClient player, ref BitWriter writer)
    {
        player.Link.End(ref writer);
        transport.Send(player.Connection, datagram.AsSpan(0, 1 + writer.BytesWritten), Channel.Unreliable);
    }

    /// <summary>A view that went is forgotten by every link that carried it, so a later one with its id starts afresh.</summary>
    private static void ForgetView(ServerRoom room, int viewId, ServerClient owner)
    {
        owner.Link.Incoming.Forget(viewId);
        foreach (var player in room.Players)
        {
            player.Link.Outgoing.Forget(viewId);
            player.SentVersions.Remove(viewId);
        }
    }
}
