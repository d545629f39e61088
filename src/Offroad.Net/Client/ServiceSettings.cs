namespace Offroad.Net;

/// <summary>Where a client connects, which game it says it is and the name its player asks for; the server turns away another game or version and cleans the name.</summary>
public sealed record ServiceSettings(string AppId, string Version, string Host, int Port)
{
    public string PlayerName { get; init; } = "";
}
