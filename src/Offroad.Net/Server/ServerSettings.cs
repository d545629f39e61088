namespace Offroad.Net;

/// <summary>What a room server accepts: the game it serves, the calls it relays, and the bounds on every client.</summary>
public sealed record ServerSettings(string AppId, string Version, int Port, IReadOnlySet<string> RpcNames)
{
    public int MaxPeers { get; init; } = 256;

    /// <summary>Rooms asking for more (or for 0, "no limit") get this many.</summary>
    public byte MaxPlayersPerRoom { get; init; } = 16;

    /// <summary>A message longer than this is dropped unread.</summary>
    public int MaxMessageBytes { get; init; } = 1024;

    public int MaxStringBytes { get; init; } = 128;

    /// <summary>Values in one stream update, call or spawn.</summary>
    public int MaxValues { get; init; } = 32;

    /// <summary>Distinct keys per player and per room.</summary>
    public int MaxProperties { get; init; } = 32;

    /// <summary>Live spawned objects per player; also bounds what a late joiner is sent.</summary>
    public int MaxSpawnsPerPlayer { get; init; } = 16;

    /// <summary>Ticks per second: each sends every client one datagram with every view that changed.</summary>
    public int UpdatesPerSecond { get; init; } = 20;

    /// <summary>Messages per second a client may send, averaged over two seconds.</summary>
    public int MaxMessagesPerSecond { get; init; } = 240;

    /// <summary>Dropped messages within <see cref="StrikeWindowSeconds"/> after which the sender is disconnected.</summary>
    public int MaxStrikes { get; init; } = 20;

    public double StrikeWindowSeconds { get; init; } = 10;

    /// <summary>Connections one machine may hold at once, so one process cannot lock every honest player out.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 4;

    /// <summary>How long a connection may stay outside any room before it is let go.</summary>
    public double MaxSecondsOutsideRoom { get; init; } = 30;

    /// <summary>What the hosted game holds plausible; none checks only the service's own limits.</summary>
    public IRoomRules? Rules { get; init; }

    /// <summary>Bots the server starts for players who wait alone; none starts no bots.</summary>
    public BotFill? Bots { get; init; }
}
