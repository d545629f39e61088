namespace Offroad.Net;

/// <summary>The arena's service as the game ships it, so the game, its embedded server and the dedicated one agree.</summary>
public static class ServiceDefaults
{
    public const string AppId = "offroad-arena";
    public const string Version = "1";
    public const string Host = "127.0.0.1";
    public const int Port = 5055;

    /// <summary>The only call the arena makes between devices.</summary>
    public static readonly IReadOnlySet<string> RpcNames = new HashSet<string>(StringComparer.Ordinal) { "ReceiveDamageRPC" };

    public static ServiceSettings Client => new(AppId, Version, Host, Port);

    /// <summary>Rooms hold at most the arena's eight start bays, whatever a client asks.</summary>
    public static ServerSettings Server(int port = Port) => new(AppId, Version, port, RpcNames) { MaxPlayersPerRoom = 8 };
}
