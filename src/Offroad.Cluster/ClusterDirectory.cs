using System.Diagnostics;
using System.Threading.Channels;
using Offroad.Engine;
using Offroad.Net;
using Orleans.Runtime;

namespace Offroad.Cluster;

/// <summary>
/// The room server's view of the cluster: sends its load to the directory grain when it changes and every
/// <see cref="ResendEvery"/>, and keeps the answer for the server to read without waiting. Servers that
/// membership has declared dead are left out at once; when the grain cannot be reached for a lease, the
/// server is left to its own rooms.
/// </summary>
public sealed class ClusterDirectory : IRoomDirectory
{
    public static readonly TimeSpan ResendEvery = TimeSpan.FromSeconds(2);

    private readonly IDirectoryGrain grain;
    private readonly IClusterMembershipService membership;
    private readonly string silo;
    private readonly string host;
    private readonly Log log;
    private readonly Channel<bool> changed = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Lock gate = new();
    private ServerLoad? latest;
    private volatile IReadOnlyList<RoomServerEntry> others = [];
    private long heardAt = Stopwatch.GetTimestamp();
    private bool failing;

    public ClusterDirectory(IGrainFactory grains, IClusterMembershipService membership, SiloAddress silo, string host, Log log)
    {
        grain = grains.GetGrain<IDirectoryGrain>(0);
        this.membership = membership;
        this.silo = silo.ToParsableString();
        this.host = host;
        this.log = log;
    }

    public IReadOnlyList<RoomServerEntry> Others => others;

    public void Report(ServerLoad load)
    {
        lock (gate)
            latest = load;
        changed.Writer.TryWrite(true);
    }

    /// <summary>Reports until stopped, then takes this server off the list.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            await Exchange();
            changed.Reader.TryRead(out _);
            try
            {
                await Task.WhenAny(changed.Reader.WaitToReadAsync(stop).AsTask(), Task.Delay(ResendEvery, stop));
            }
            catch (OperationCanceledException)
            {
            }
        }

        try
        {
            await grain.Forget(silo);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"could not take this server off the directory: {e.Message}");
        }
    }

    private async Task Exchange()
    {
        ServerLoad? load;
        lock (gate)
            load = latest;
        if (load == null)
            return;
        try
        {
            var records = await grain.Report(ServerRecord.Of(silo, host, load.Value));
            var heard = records.Where(r => r.SiloAddress != silo && IsAlive(r.SiloAddress)).Select(r => r.ToEntry()).ToList();
            if (heard.Count != others.Count)
                log.Info($"the arena has {heard.Count} other servers: {string.Join(", ", heard)}");
            others = heard;
            heardAt = Stopwatch.GetTimestamp();
            if (failing)
                log.Info("the directory answers again");
            failing = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A silo that just died takes calls with it until membership settles: try again next round.
            if (!failing)
                log.Warning($"the directory did not answer: {e.Message}");
            failing = true;
            if (Stopwatch.GetElapsedTime(heardAt) > DirectoryGrain.Lease)
                others = [];
        }
    }

    private bool IsAlive(string siloAddress) =>
        membership.CurrentSnapshot.GetSiloStatus(SiloAddress.FromParsableString(siloAddress)) is SiloStatus.Active or SiloStatus.None;
}
