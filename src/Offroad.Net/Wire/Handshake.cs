namespace Offroad.Net.Wire;

/// <summary>What a client says when it connects: the protocol it speaks and the game it is.</summary>
internal static class Handshake
{
    /// <summary>Marks a connection or discovery request as ours, so strangers' packets are turned away early.</summary>
    public const int Magic = 0x4F52_4E31;

    public const int ProtocolVersion = 1;

    public static WireWriter Write(string appId, string version) =>
        new WireWriter().Int(Magic).Int(ProtocolVersion).String(appId).String(version);

    /// <summary>The reason to turn the request away, or null to let it in.</summary>
    public static string? Check(WireReader reader, string appId, string version)
    {
        if (reader.Int() != Magic)
            return "not an offroad client";
        var protocol = reader.Int();
        if (protocol != ProtocolVersion)
            return $"protocol {protocol} is not the server's {ProtocolVersion}";
        var clientApp = reader.String();
        var clientVersion = reader.String();
        reader.End();
        if (clientApp != appId)
            return "application id mismatch";
        return clientVersion != version ? $"version mismatch: server {version}, client {clientVersion}" : null;
    }
}
