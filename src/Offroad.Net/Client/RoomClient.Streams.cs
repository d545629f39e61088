using Offroad.Net.Streams;
using Offroad.Net.Transport;
using Offroad.Net.Wire;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net;

/// <summary>
/// State streams on the client: at the send rate one datagram with every owned view's update goes to the
/// server; the server's datagrams bring the other views' updates to their observers. Both reuse the same
/// buffers and streams, so once the views are known nothing here allocates.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>The views a room may stream to this client: every player's spawns.</summary>
    private const int MaxRemoteViews = 16 * 16;

    private const int DatagramBytes = 1000;

    private readonly StreamLink link = new(MaxRemoteViews);
    private readonly byte[] datagram = new byte[DatagramBytes];
    private readonly StreamValue[] received = new StreamValue[UpdateRing.MaxValues];
    private readonly StateStream writing = StateStream.ForWriting();
    private readonly StateStream reading = StateStream.ForReading();
    private double nextSendAt;

    /// <summary>Seconds to the server and back, as the acks measure it; 0 until measured.</summary>
    public double RoundTrip => link.RoundTrip;

    /// <summary>Updates of owned views sent and of others' views taken in, for the benchmarks.</summary>
    public long UpdatesSent { get; private set; }

    public long UpdatesReceived { get; private set; }

    /// <summary>Bytes of state-stream datagrams, headers of ours included, those of the transport not.</summary>
    public long StreamBytesSent { get; private set; }

    public long StreamBytesReceived { get; private set; }

    private void SendDueStreams()
    {
        if (CurrentRoom == null || LocalPlayer == null || SendRate <= 0 || !IsConnectedAndReady)
            return;
        var now = runtime.Clock.UnscaledTime;
        if (now < nextSendAt)
            return;
        var interval = 1.0 / SendRate;
        nextSendAt = nextSendAt + interval < now ? now + interval : nextSendAt + interval;

        datagram[0] = (byte)MessageKind.Snapshot;
        var writer = new BitWriter(datagram.AsSpan(1));
        link.Begin(ref writer, now);
        var wrote = false;
        foreach (var view in views.Values)
        {
            if (!view.IsMine || !view.IsAlive || !view.GameObject.ActiveInHierarchy || view.ObservedComponents.Count == 0)
                continue;
            if (Write(view, now) && TryWriteView(ref writer, view.ViewId))
                wrote = true;
        }

        if (!wrote && !link.OwesAck)
            return;
        link.End(ref writer);
        StreamBytesSent += 1 + writer.BytesWritten;
        transport.Send(datagram.AsSpan(0, 1 + writer.BytesWritten), Channel.Unreliable);
    }

    /// <summary>Lets the view's observers write its update; false when they wrote nothing.</summary>
    private bool Write(NetworkView view, double now)
    {
        writing.Restart();
        Observe(view, writing, new MessageInfo(LocalPlayer, now, view), "writing");
        return writing.Count > 0;
    }

    private bool TryWriteView(ref BitWriter writer, int viewId)
    {
        var before = writer;
        try
        {
            link.Outgoing.WriteView(ref writer, viewId, writing.Values);
            UpdatesSent++;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Another layout than its first, a value the wire cannot hold, or no room left: this update stays home.
            writer = before;
            Log.Warning($"the update of view {viewId} is not sent: {e.Message}");
            return false;
        }
    }

    private void ReadSnapshots(ReadOnlySpan<byte> message)
    {
        if (CurrentRoom == null)
            return;
        StreamBytesReceived += message.Length;
        try
        {
            var reader = new BitReader(message[1..]);
            if (!link.TryBegin(ref reader, runtime.Clock.UnscaledTime))
                return;
            var serverTime = reader.Read(32) / 1000.0;
            while (link.Incoming.TryReadView(ref reader, received, out var update))
            {
                var lag = reader.ReadVarUInt() / 1000.0;
                if (update.IsFresh)
                    Deliver(update, serverTime - lag, lag + (link.RoundTrip / 2));
            }
        }
        catch (MalformedMessageException e)
        {
            Log.Warning($"skipped a message from the server that cannot be read: {e.Message}");
        }
    }

    private void Deliver(ViewUpdate update, double sentAt, double lag)
    {
        if (!views.TryGetValue(update.ViewId, out var view) || !view.IsAlive || view.IsMine)
            return;
        UpdatesReceived++;
        reading.Load(received.AsSpan(0, update.Count));
        Observe(view, reading, new MessageInfo(view.Owner, sentAt, view) { Lag = lag }, "reading");
    }

    /// <summary>Hands the update to each of the view's observers in turn; a fault in one is logged and the next still gets it.</summary>
    private void Observe(NetworkView view, StateStream stream, MessageInfo info, string doing)
    {
        var observers = view.ObservedComponents;
        for (var i = 0; i < observers.Count; i++)
        {
            try
            {
                observers[i].OnSerializeView(stream, info);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // What was written or read before the fault stays.
                Log.Error($"{doing} the stream of view {view.ViewId} failed: {e}");
            }
        }
    }

    /// <summary>A view that went: a later one with its id starts its stream afresh.</summary>
    private void ForgetStream(int viewId)
    {
        link.Incoming.Forget(viewId);
        link.Outgoing.Forget(viewId);
    }
}
