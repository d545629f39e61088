using Offroad.Net;

namespace Offroad.Cluster;

/// <summary>One room server as the directory grain keeps it, keyed by its silo address, which changes with every start.</summary>
[GenerateSerializer]
[Immutable]
public sealed record ServerRecord(
    [property: Id(0)] string SiloAddress,
    [property: Id(1)] string Host,
    [property: Id(2)] int Port,
    [property: Id(3)] int Players,
    [property: Id(4)] int MaxPlayers,
    [property: Id(5)] int OpenSeats,
    [property: Id(6)] bool Draining)
{
    public static ServerRecord Of(string siloAddress, string host, ServerLoad load) =>
        new(siloAddress, host, load.Port, load.Players, load.MaxPlayers, load.OpenSeats, load.Draining);

    public RoomServerEntry ToEntry() => new(Host, new ServerLoad(Port, Players, MaxPlayers, OpenSeats, Draining));
}
