namespace Offroad.Cluster;

/// <summary>The arena's list of room servers, one grain for the whole cluster.</summary>
public interface IDirectoryGrain : IGrainWithIntegerKey
{
    /// <summary>Keeps the server's record and returns every record still under lease, its own among them.</summary>
    Task<ServerRecord[]> Report(ServerRecord record);

    Task Forget(string siloAddress);
}
