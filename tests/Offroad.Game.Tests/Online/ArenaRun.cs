using System.Diagnostics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Online;
using Offroad.Game.Play;
using Offroad.Net;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Game.Tests.Online;

/// <summary>
/// A room server on the in-process network and game runs that open the arena against it, each with its own
/// engine run, stepped in turn as if on separate devices; the network's time moves with the frames, so a run
/// is the same for a seed however busy the machine is.
/// </summary>
internal sealed class ArenaRun : IDisposable
{
    /// <summary>The game's frame, and so the network's step.</summary>
    public const double FrameSeconds = 0.02;

    private readonly List<ArenaPlayer> players = [];

    public ArenaRun(LinkConditions? conditions = null, int seed = 1)
    {
        Network = new InProcessNetwork(conditions ?? LinkConditions.Perfect, seed);
        Server = new RoomServer(ArenaServer.settings(0), new Log(ServerLog), new InProcessServerTransport(Network), () => Network.Now);
        Server.Start();
    }

    public InProcessNetwork Network { get; }

    public RoomServer Server { get; }

    public CaptureLogSink ServerLog { get; } = new();

    public ArenaPlayer Join(string vehicle)
    {
        // Devices draw their own random numbers: each its own seed.
        var player = new ArenaPlayer(vehicle, Server.Port, seed: players.Count + 1, () => new InProcessClientTransport(Network));
        players.Add(player);
        return player;
    }

    /// <summary>One frame on every device, the server's messages in between.</summary>
    public void Step()
    {
        Network.Advance(FrameSeconds);
        Server.PollEvents();
        foreach (var player in players.Where(p => !p.Left))
            player.Run.Host.Step();
    }

    /// <summary>The player pauses and presses retry, as a player does after a death or to start afresh.</summary>
    public void Retry(ArenaPlayer player)
    {
        player.Do(() => Offroad.Game.Controls.InputManager.pause = true);
        RunUntil(() => player.Find("PauseMenu") != null, "the pause menu");
        player.Do(() => player.Run.Host.Input.Press(8, Offroad.Game.Controls.OnScreenControls.screenPointOf("RetryButton")!.Value));
        Step();
        player.Do(() => player.Run.Host.Input.Release(8));
    }

    /// <summary>
    /// Puts the victim's vehicle beside the rammer's on its owner's device and steps until the server takes the
    /// jump (no vehicle drives across the arena at once, so it waits as long as one would need): the server
    /// relays blows only between vehicles in reach of each other.
    /// </summary>
    public void BringTogether(ArenaPlayer rammer, ArenaPlayer victim)
    {
        var beside = rammer.See(() => rammer.Local!.synchronisableObject!.Transform.Position) + new System.Numerics.Vector3(7, 0.5f, 0);
        victim.Do(() => victim.Local!.synchronisableObject!.Transform.Position = beside);
        for (var i = 0; i < 2 / FrameSeconds; i++)
            Step();
    }

    /// <summary>Steps until the condition holds, failing with what each device sees after so many frames.</summary>
    public void RunUntil(Func<bool> condition, string because, int maxFrames = 3000)
    {
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return;
            Step();
        }

        var seen = string.Join("; ", players.Select(p => $"{p.Vehicle}: local {p.Local != null}, remotes {p.Remotes.Count}, room {p.See(() => OnlineService.current.client.CurrentRoom?.PlayerCount)}"));
        throw new TimeoutException($"{because}: not after {maxFrames} frames ({watch.Elapsed.TotalSeconds:0.0} s); {seen}; server: {string.Join(" | ", ServerLog.Messages.TakeLast(5))}");
    }

    public void Dispose()
    {
        foreach (var player in players)
            player.Dispose();
        Server.Dispose();
    }
}

/// <summary>One device in the arena: its run, the vehicle its player chose and what it sees.</summary>
internal sealed class ArenaPlayer : IDisposable
{
    public ArenaPlayer(string vehicle, int port, int seed, Func<Offroad.Net.Transport.IClientTransport> transport)
    {
        Vehicle = vehicle;
        Run = new GameRun(seed: seed);
        using var _ = Run.Host.Runtime.Enter();
        GameContent.register(Run.Host.Runtime);
        OnlineService.current.useServer(ServiceDefaults.Host, port);
        OnlineService.current.transport = transport;
        LevelStart.OpenArena(Run.Host, vehicle);
    }

    public string Vehicle { get; }

    public GameRun Run { get; }

    public bool Left { get; private set; }

    /// <summary>Runs a look at this device's world.</summary>
    public T See<T>(Func<T> look)
    {
        using var _ = Run.Host.Runtime.Enter();
        return look();
    }

    public void Do(Action act)
    {
        using var _ = Run.Host.Runtime.Enter();
        act();
    }

    public GameObject? Find(string name) => See(() => GameObject.Find(name));

    public LocalVehicle? Local => See(() => GameObject.FindAll<LocalVehicle>().SingleOrDefault());

    public IReadOnlyList<RemoteVehicle> Remotes => See(() => GameObject.FindAll<RemoteVehicle>().ToList());

    public int ViewId => Local?.kestrumView?.ViewId ?? -1;

    public void HoldGas() => Do(() => Run.Host.Input.Press(9, OnScreenControls.screenPointOf(ControlNames.gasPedal)!.Value));

    public void Leave()
    {
        Do(OnlineManager.Disconnect);
        Left = true;
    }

    public void Dispose()
    {
        Do(() => OnlineService.current.Dispose());
        Run.Dispose();
    }
}
