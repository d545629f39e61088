namespace Offroad.Net;

/// <summary>Where a client connects and which game it says it is; the server turns away another game or version.</summary>
public sealed record ServiceSettings(string AppId, string Version, string Host, int Port);
