using System.Net.NetworkInformation;

namespace Offroad.Game.Platform;

/// <summary>A network is reachable when some interface besides the loopback is up; a server on this machine always is.</summary>
public sealed class NetworkReachability(Func<string> serverHost) : IReachability
{
    public bool isReachable => isLoopback(serverHost()) || NetworkInterface.GetIsNetworkAvailable();

    private static bool isLoopback(string host) =>
        host == "localhost" || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));
}
