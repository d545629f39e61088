using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Online;
using Offroad.Net;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Bench.Net;

/// <summary>
/// A real fight to measure the wire on: eight games in the arena on the in-process network, each driven by the
/// autopilot that rams the nearest opponent, recording each owner's vehicle at the send rate. Frames, not the
/// wall clock, move time, so the fight is the same on every run.
/// </summary>
internal sealed class RecordedFight : IDisposable
{
    public const double FrameSeconds = 0.02;
    public const int UpdatesPerSecond = 20;

    private static readonly string[] Vehicles = ["Hummer H2", "Honda CRV", "Ford Escape", "Nissan Pathfinder", "Jeep Grand Cherokee", "Toyota Land Cruiser", "Range Rover", "Porche Cayene"];

    private readonly List<GameHost> hosts = [];

    public RecordedFight(int players)
    {
        Network = new InProcessNetwork();
        Server = new RoomServer(ArenaServer.settings(0), new Log(), new InProcessServerTransport(Network), () => Network.Now);
        Server.Start();
        for (var i = 0; i < players; i++)
        {
            var host = new GameHost(new GameHostOptions { Log = new Log(), Seed = i + 1, FrameDelta = (float)FrameSeconds });
            hosts.Add(host);
            Within(host, () =>
            {
                GameContent.register(host.Runtime);
                OnlineService.current.useServer(ServiceDefaults.Host, Server.Port);
                OnlineService.current.transport = () => new InProcessClientTransport(Network);
                LevelStart.OpenArena(host, Vehicles[i % Vehicles.Length]);
                new GameObject("AutopilotHost").AddComponent<AutopilotHost>();
            });
            // Arrivals half a second apart, as players come.
            for (var frame = 0; frame < 25; frame++)
                Frame();
        }

        for (var frame = 0; frame < 3000 && !hosts.All(h => Within(h, () => GameObject.FindAll<LocalVehicle>().Any())); frame++)
            Frame();
    }

    public InProcessNetwork Network { get; }

    public RoomServer Server { get; }

    /// <summary>Bytes allocated on this thread inside the server's polls.</summary>
    public long ServerAllocated { get; private set; }

    public IEnumerable<RoomClient> Clients => hosts.Select(h => Within(h, () => OnlineService.current.client));

    /// <summary>One frame on every device, the server in between.</summary>
    public void Frame()
    {
        Network.Advance(FrameSeconds);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Server.PollEvents();
        ServerAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var host in hosts)
            host.Step();
    }

    /// <summary>Plays on for so many seconds of game time, recording every owner's vehicle at the send rate.</summary>
    public List<VehicleUpdate>[] Record(double seconds)
    {
        var tracks = hosts.Select(_ => new List<VehicleUpdate>()).ToArray();
        var framesPerUpdate = (int)Math.Round(1.0 / UpdatesPerSecond / FrameSeconds);
        for (var frame = 0; frame < seconds / FrameSeconds; frame++)
        {
            Frame();
            if (frame % framesPerUpdate != 0)
                continue;
            for (var i = 0; i < hosts.Count; i++)
            {
                if (Within(hosts[i], Sample) is { } update)
                    tracks[i].Add(update);
            }
        }

        return tracks;
    }

    public void Dispose()
    {
        foreach (var host in hosts)
        {
            Within(host, () => OnlineService.current.Dispose());
            host.Dispose();
        }

        Server.Dispose();
    }

    /// <summary>What the owner's vehicle writes into its stream, read off the vehicle as it stands.</summary>
    private static VehicleUpdate? Sample()
    {
        if (GameObject.FindAll<LocalVehicle>().FirstOrDefault() is not { synchronisableObject: { } vehicle, currentVehicleController: { } controller } local)
            return null;
        var ratings = Offroad.Game.Data.Vehicles.instance.getByName(Registry.getSelectedVehicle());
        return new VehicleUpdate(vehicle.Transform.Position, vehicle.Transform.Rotation, local.rigid?.Velocity ?? default, local.health,
            controller.Steer, controller.Throttle, controller.Brake, controller.Handbrake, ratings?.controls >= 0.4f, ratings?.brakes >= 0.5f);
    }

    private static T Within<T>(GameHost host, Func<T> look)
    {
        using var _ = host.Runtime.Enter();
        return look();
    }

    private static void Within(GameHost host, Action act)
    {
        using var _ = host.Runtime.Enter();
        act();
    }
}
