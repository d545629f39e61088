namespace Offroad.Net;

/// <summary>
/// The other room servers of one arena service, for a server that is part of one. The server reads and
/// reports on its own thread, so both must return at once: the directory talks to its peers in the background.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>The other live servers as last heard; one whose news is too old is already left out.</summary>
    IReadOnlyList<RoomServerEntry> Others { get; }

    /// <summary>This server's newest load, called when it changes; the directory passes it on.</summary>
    void Report(ServerLoad load);
}

/// <summary>How busy a server is: connected players, its player limit and free seats in rooms open to a random join.</summary>
public readonly record struct ServerLoad(int Port, int Players, int MaxPlayers, int OpenSeats, bool Draining)
{
    public bool TakesPlayers => !Draining && Players < MaxPlayers;
}

/// <summary>Another server of the service, where clients reach it, and its load.</summary>
public sealed record RoomServerEntry(string Host, ServerLoad Load)
{
    public override string ToString() => $"{Host}:{Load.Port}";
}
