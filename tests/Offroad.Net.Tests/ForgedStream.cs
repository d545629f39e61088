using Offroad.Net.Streams;
using Offroad.Net.Wire;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Tests;

/// <summary>Writes state-stream datagrams as a client in its first room would, for whatever views and values a test names.</summary>
internal sealed class ForgedStream
{
    private readonly StreamLink link = new(16);

    public ForgedStream() => link.Restart();

    public byte[] Update(int viewId, params object[] values)
    {
        var buffer = new byte[1000];
        buffer[0] = (byte)MessageKind.Snapshot;
        var writer = new BitWriter(buffer.AsSpan(1));
        link.Begin(ref writer, 0);
        link.Outgoing.WriteView(ref writer, viewId, values.Select(StreamValue.From).ToArray());
        link.End(ref writer);
        return buffer.AsSpan(0, 1 + writer.BytesWritten).ToArray();
    }
}
