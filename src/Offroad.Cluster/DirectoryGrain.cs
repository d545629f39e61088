using System.Diagnostics;

namespace Offroad.Cluster;

/// <summary>
/// Holds each server's newest record for <see cref="Lease"/>. Not the only copy: when its silo dies it comes
/// back empty, and the servers' next reports, every <see cref="ClusterDirectory.ResendEvery"/>, refill it.
/// </summary>
public sealed class DirectoryGrain : Grain, IDirectoryGrain
{
    public static readonly TimeSpan Lease = TimeSpan.FromSeconds(6);

    private readonly Dictionary<string, (ServerRecord Record, long At)> servers = new(StringComparer.Ordinal);

    public Task<ServerRecord[]> Report(ServerRecord record)
    {
        var now = Stopwatch.GetTimestamp();
        servers[record.SiloAddress] = (record, now);
        foreach (var (silo, (_, at)) in servers)
        {
            if (Stopwatch.GetElapsedTime(at, now) > Lease)
                servers.Remove(silo);
        }

        return Task.FromResult(servers.Values.Select(s => s.Record).ToArray());
    }

    public Task Forget(string siloAddress)
    {
        servers.Remove(siloAddress);
        return Task.CompletedTask;
    }
}
