using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Offroad.Engine;
using Orleans.Configuration;
using Orleans.Runtime;

namespace Offroad.Cluster;

/// <summary>
/// A silo co-hosted in the room server's process: it carries the directory grain and the server's view of
/// the cluster. The room server keeps its own loop and signals; this only starts and stops beside it.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    private readonly IHost host;
    private readonly CancellationTokenSource stop = new();
    private readonly Task reporting;

    private ClusterNode(IHost host, ClusterDirectory directory)
    {
        this.host = host;
        Directory = directory;
        reporting = directory.RunAsync(stop.Token);
    }

    public ClusterDirectory Directory { get; }

    /// <summary>Starts the silo and waits until it has joined; throws when it cannot.</summary>
    public static async Task<ClusterNode> StartAsync(ClusterSettings settings, Log log, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var builder = Host.CreateApplicationBuilder();
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        // Its start-up notes on garbage collection settings are no news to an operator.
        builder.Logging.AddFilter("Orleans.Runtime.Silo", Microsoft.Extensions.Logging.LogLevel.Error);
        // The room server handles Ctrl+C and SIGTERM itself, so it can drain first.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.UseOrleans(silo =>
        {
            if (settings.IsLocalhost)
                silo.UseLocalhostClustering(settings.SiloPort, 0, new IPEndPoint(IPAddress.Loopback, ClusterSettings.LocalhostPrimaryPort));
            else
                silo.UseRedisClustering(settings.Connection);
            silo.Configure<ClusterOptions>(o => (o.ClusterId, o.ServiceId) = (settings.ClusterId, "offroad-arena"));
            // Without an explicit address the silo advertises whichever interface it finds first.
            silo.Configure<EndpointOptions>(o =>
            {
                o.AdvertisedIPAddress = settings.Advertise;
                o.SiloPort = settings.SiloPort;
                o.GatewayPort = 0;
                o.SiloListeningEndpoint = new IPEndPoint(settings.Advertise, settings.SiloPort);
            });
            // Declares a killed server dead in about a second instead of 5 to 15.
            silo.Configure<ClusterMembershipOptions>(o => (o.ProbeTimeout, o.NumMissedProbesLimit) = (TimeSpan.FromSeconds(1), 2));
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(3));
        });
        var host = builder.Build();
        await host.StartAsync(cancel);
        var services = host.Services;
        var directory = new ClusterDirectory(
            services.GetRequiredService<IGrainFactory>(),
            services.GetRequiredService<IClusterMembershipService>(),
            services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
            settings.Advertise.ToString(),
            log);
        log.Info($"joined cluster {settings.ClusterId} on {(settings.IsLocalhost ? "localhost clustering" : "Redis")} as silo {settings.Advertise}:{settings.SiloPort} in {clock.Elapsed.TotalSeconds:0.0} s");
        return new ClusterNode(host, directory);
    }

    /// <summary>Takes this server off the directory, then leaves the cluster.</summary>
    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await reporting;
        await host.StopAsync();
        host.Dispose();
        stop.Dispose();
    }

    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
