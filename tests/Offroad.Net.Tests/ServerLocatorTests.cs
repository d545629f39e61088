using System.Net;
using System.Net.Sockets;
using Offroad.Engine;

namespace Offroad.Net.Tests;

/// <summary>The LAN probe is aimed at loopback here: tests send nothing beyond this machine.</summary>
public sealed class ServerLocatorTests
{
    private static readonly LocatorOptions LoopbackLan = new() { LanAddress = IPAddress.Loopback };
    private static readonly LocatorOptions NoLan = new() { SearchLan = false };

    [Theory]
    [InlineData(true, ServerSource.Lan)]
    [InlineData(false, ServerSource.Configured)]
    public void ARunningServerIsFoundOnTheLanOrAtTheConfiguredAddress(bool searchLan, ServerSource expected)
    {
        using var net = new Loopback(udp: true);
        var configured = net.Settings;
        var located = Locate(net, configured, searchLan ? LoopbackLan : NoLan);

        Assert.Equal(expected, located.Source);
        Assert.Null(located.Hosted);
        Assert.Equal(net.Server.Port, located.Settings.Port);
        Assert.Equal("127.0.0.1", located.Settings.Host);
    }

    [Fact]
    public void AServerOfAnotherVersionDoesNotAnswerAndItsPortIsNotHostedAgain()
    {
        using var net = new Loopback(udp: true);
        var located = Locate(net, net.Settings with { Version = "other" }, LoopbackLan);

        Assert.Equal(ServerSource.Configured, located.Source);
        Assert.Null(located.Hosted);
    }

    [Fact]
    public void WithNoServerAnsweringTheGameHostsOneOnTheFreePortAndPlayersMeetThere()
    {
        var port = FreeUdpPort();
        var configured = new ServiceSettings(Loopback.AppId, Loopback.Version, "127.0.0.1", port);
        var serverSettings = new ServerSettings(Loopback.AppId, Loopback.Version, 0, new HashSet<string>());
        var located = ServerLocator.Locate(configured, serverSettings, new Log(), NoLan);
        using var hosted = located.Hosted;

        Assert.Equal(ServerSource.Embedded, located.Source);
        Assert.Equal(port, located.Settings.Port);
        using var player = new TestClient(0, new Offroad.Net.Transport.LiteNet.LiteNetClientTransport());
        player.Client.Connect(located.Settings);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!player.Client.IsConnectedAndReady && DateTime.UtcNow < deadline)
            player.Step();
        Assert.True(player.Client.IsConnectedAndReady);

        var second = ServerLocator.Locate(configured, serverSettings, new Log(), LoopbackLan);
        Assert.Equal(ServerSource.Lan, second.Source);
        Assert.Null(second.Hosted);
    }

    private static ServerLocation Locate(Loopback net, ServiceSettings configured, LocatorOptions options)
    {
        var task = ServerLocator.LocateAsync(configured, new ServerSettings(Loopback.AppId, Loopback.Version, 0, new HashSet<string>()), new Log(), options);
        net.RunUntil(() => task.IsCompleted, "the locator answers");
        using var hosted = task.Result.Hosted;
        return task.Result;
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
