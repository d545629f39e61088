using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Offroad.Engine;
using Offroad.Net.Wire;

namespace Offroad.Net;

public enum ServerSource
{
    Lan,
    Configured,
    Embedded,
}

/// <summary>Where to connect, how that was found, and the server this process hosts when it had to host one.</summary>
public sealed record ServerLocation(ServiceSettings Settings, ServerSource Source, HostedServer? Hosted);

public sealed record LocatorOptions
{
    /// <summary>How long each probe waits for an answer.</summary>
    public TimeSpan Wait { get; init; } = TimeSpan.FromMilliseconds(300);

    public bool SearchLan { get; init; } = true;

    /// <summary>Where the LAN probe goes: the broadcast address, or one host.</summary>
    public IPAddress LanAddress { get; init; } = IPAddress.Broadcast;
}

/// <summary>
/// Finds the arena's server so nobody types an address: a game hosting on the LAN, else the configured
/// address, else a server hosted here on the configured port when that port is free.
/// </summary>
public static class ServerLocator
{
    /// <summary>Runs <see cref="Locate"/> off the main thread; the probes take a fraction of a second.</summary>
    public static Task<ServerLocation> LocateAsync(ServiceSettings configured, ServerSettings embedded, Log serverLog, LocatorOptions? options = null) =>
        Task.Run(() => Locate(configured, embedded, serverLog, options));

    public static ServerLocation Locate(ServiceSettings configured, ServerSettings embedded, Log serverLog, LocatorOptions? options = null)
    {
        options ??= new LocatorOptions();
        using (var probe = new DiscoveryProbe(configured))
        {
            if (options.SearchLan && probe.Ask(new IPEndPoint(options.LanAddress, configured.Port), options.Wait) is { } lan)
                return new ServerLocation(configured with { Host = lan.Address.ToString(), Port = lan.Port }, ServerSource.Lan, null);
            if (Resolve(configured.Host) is { } address && probe.Ask(new IPEndPoint(address, configured.Port), options.Wait) != null)
                return new ServerLocation(configured, ServerSource.Configured, null);
        }

        var hosted = HostedServer.TryStart(embedded with { Port = configured.Port }, serverLog);
        return hosted == null
            ? new ServerLocation(configured, ServerSource.Configured, null)
            : new ServerLocation(configured with { Host = IPAddress.Loopback.ToString(), Port = hosted.Port }, ServerSource.Embedded, hosted);
    }

    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var address))
            return address;
        try
        {
            return Dns.GetHostAddresses(host).FirstOrDefault();
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>Sends discovery probes and waits for a server of this game and version to answer.</summary>
    private sealed class DiscoveryProbe : IDisposable
    {
        private readonly NetManager manager;
        private readonly ManualResetEventSlim answered = new();
        private readonly byte[] question;
        private IPEndPoint? server;

        public DiscoveryProbe(ServiceSettings settings)
        {
            question = Discovery.ProbeMessage(settings.AppId, settings.Version);
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveUnconnectedEvent += OnAnswer;
            manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, AutoRecycle = true };
            manager.Start();
        }

        public IPEndPoint? Ask(IPEndPoint target, TimeSpan wait)
        {
            answered.Reset();
            var sent = target.Address.Equals(IPAddress.Broadcast)
                ? manager.SendBroadcast(question, target.Port)
                : manager.SendUnconnectedMessage(question, target);
            return sent && answered.Wait(wait) ? server : null;
        }

        public void Dispose()
        {
            manager.Stop();
            answered.Dispose();
        }

        private void OnAnswer(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
        {
            if (reader.AvailableBytes > 64)
                return;
            try
            {
                if (Discovery.ReadAnswer(new WireReader(reader.GetRemainingBytes(), WireLimits.Client)) is not { } port)
                    return;
                server = new IPEndPoint(remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address, port);
                answered.Set();
            }
            catch (MalformedMessageException)
            {
            }
        }
    }
}
