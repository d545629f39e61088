namespace Offroad.Net.Wire;

/// <summary>What a client says when it connects: the protocol it speaks, the game it is and the name its player goes by.</summary>
internal static class Handshake
{
    /// <summary>Marks a connection or discovery request as ours, so strangers' packets are turned away early.</summary>
    public const int Magic = 0x4F52_4E31;

    /// <summary>2: players send a name, streams are compact deltas.</summary>
    public const int ProtocolVersion = 2;

    public static WireWriter Write(string appId, string version, string playerName = "") =>
        new WireWriter().Int(Magic).Int(ProtocolVersion).String(appId).String(version).String(playerName);

    /// <summary>The reason to turn the request away, or null to let it in with the name the player asked for.</summary>
    public static string? Check(WireReader reader, string appId, string version, out string playerName)
    {
        playerName = "";
        if (reader.Int() != Magic)
            return "not an offroad client";
        var protocol = reader.Int();
        if (protocol < ProtocolVersion)
            return $"this game speaks protocol {protocol}, the server {ProtocolVersion}: update the game";
        if (protocol > ProtocolVersion)
            return $"the server speaks protocol {ProtocolVersion}, older than this game's {protocol}";
        var clientApp = reader.String();
        var clientVersion = reader.String();
        playerName = reader.String();
        reader.End();
        if (clientApp != appId)
            return "application id mismatch";
        return clientVersion != version ? $"version mismatch: server {version}, client {clientVersion}" : null;
    }
}
