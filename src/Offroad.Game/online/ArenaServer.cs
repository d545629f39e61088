using Offroad.Game.Data;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>The room server's settings for the arena: the service's defaults with the arena's rules, for every server that hosts it.</summary>
public static class ArenaServer
{
    public static ServerSettings settings(int port = ServiceDefaults.Port) =>
        ServiceDefaults.Server(port) with { Rules = new ArenaRules(Vehicles.catalogueNames()) };
}
