using Offroad.Net.Server;

namespace Offroad.Net;

/// <summary>
/// A server of a cluster that has no seat may name the one that has, in its answer to the connection
/// request: the client goes there at once, a couple of hops at most, and the game sees one connection.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>More hops than this mean the servers disagree; the client gives up and the game retries as for any refusal.</summary>
    public const int MaxRedirects = 2;

    private byte[] handshake = [];
    private int redirects;

    private bool FollowRedirect(ReadOnlySpan<byte> reason)
    {
        if (!Redirect.TryRead(reason, out var host, out var port))
            return false;
        if (redirects >= MaxRedirects)
        {
            Log.Warning($"sent on more than {MaxRedirects} times; giving up at {host}:{port}");
            return false;
        }

        redirects++;
        Log.Info($"sent on to {host}:{port}");
        // The transport is inside its poll: connect again once it has returned, unless the game gave up meanwhile.
        reports.Enqueue(() =>
        {
            if (connecting)
                ConnectTo(host, port);
        });
        return true;
    }
}
