using System.Net;

namespace Offroad.Cluster;

/// <summary>
/// How a room server joins the cluster: "localhost" for development on one machine (its first silo, on
/// <see cref="LocalhostPrimaryPort"/>, must stay up), or a Redis connection string; the cluster's id; the
/// port for silo-to-silo traffic; and the address other servers and redirected players reach this one at.
/// </summary>
public sealed record ClusterSettings(string Connection, string ClusterId, int SiloPort, IPAddress Advertise)
{
    public const string Localhost = "localhost";

    public const int LocalhostPrimaryPort = 11111;

    public bool IsLocalhost => Connection == Localhost;
}
