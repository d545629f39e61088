using Offroad.Net.Wire;

namespace Offroad.Net.Server;

/// <summary>
/// A refused connection request that names the server to ask instead. It rides in the rejection's reason,
/// marked so a plain refusal is never mistaken for one.
/// </summary>
internal static class Redirect
{
    private const int Magic = 0x4F52_5244;

    public static ReadOnlySpan<byte> Write(string host, int port) => new WireWriter().Int(Magic).String(host).Int(port).Span;

    public static bool TryRead(ReadOnlySpan<byte> reason, out string host, out int port)
    {
        (host, port) = ("", 0);
        if (reason.Length < 4)
            return false;
        try
        {
            var reader = new WireReader(reason.ToArray(), WireLimits.Client);
            if (reader.Int() != Magic)
                return false;
            (host, port) = (reader.String(), reader.Int());
            reader.End();
            return host.Length > 0 && port is > 0 and <= ushort.MaxValue;
        }
        catch (MalformedMessageException)
        {
            return false;
        }
    }
}
