using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>The two unconnected messages of LAN discovery: a game's probe, and a server's answer naming its port.</summary>
internal static class Discovery
{
    private const byte Probe = 1;
    private const byte AnswerTag = 2;

    public static byte[] ProbeMessage(string appId, string version) =>
        new WireWriter().Byte(Probe).Bytes(Handshake.Write(appId, version).Span).ToArray();

    public static bool IsProbe(WireReader reader, string appId, string version) =>
        reader.Byte() == Probe && Handshake.Check(reader, appId, version, out _) == null;

    public static byte[] Answer(int port) => new WireWriter().Byte(AnswerTag).Int(Handshake.Magic).Int(port).ToArray();

    /// <summary>The port a server answered with, or null when the message is no answer.</summary>
    public static int? ReadAnswer(WireReader reader)
    {
        if (reader.Byte() != AnswerTag || reader.Int() != Handshake.Magic)
            return null;
        var port = reader.Int();
        reader.End();
        return port is > 0 and <= ushort.MaxValue ? port : null;
    }
}
