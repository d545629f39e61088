using System.Net;
using Offroad.Net.Streams;

namespace Offroad.Net.Server;

/// <summary>The server's record of one connected client; everything it says is checked against this.</summary>
internal sealed class ServerClient(int connection, IPEndPoint remote, string userId, string nickName, ServerSettings settings)
{
    /// <summary>The transport's number for this client's connection.</summary>
    public int Connection { get; } = connection;

    public IPEndPoint Remote { get; } = remote;

    public string UserId { get; } = userId;

    /// <summary>Cleaned before anyone sees it.</summary>
    public string NickName { get; } = nickName;

    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal);

    public RateGate Rate { get; } = new(settings.MaxMessagesPerSecond);

    public StrikeCounter Strikes { get; } = new(settings.MaxStrikes, settings.StrikeWindowSeconds);

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Number in the current room; 0 outside any room.</summary>
    public int ActorNumber { get; set; }

    public bool Kicked { get; set; }

    /// <summary>Its own views' updates coming in, and every other view's going out to it.</summary>
    public StreamLink Link { get; } = new(settings.MaxSpawnsPerPlayer);

    /// <summary>Per view of its room, the version of the owner's update this client was last sent.</summary>
    public Dictionary<int, int> SentVersions { get; } = [];

    public override string ToString() => ActorNumber > 0 ? $"{UserId} (actor {ActorNumber})" : UserId;
}
