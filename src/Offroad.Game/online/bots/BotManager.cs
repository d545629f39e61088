using System.Collections.Concurrent;
using System.Diagnostics;
using Offroad.Net;
using Offroad.Net.Transport;

namespace Offroad.Game.Online.Bots;

/// <summary>
/// The bots a room server starts: each a <see cref="BotPlayer"/>, all stepped together. In a server they run on
/// a thread of their own at 50 frames a second of real time, started with the first bot; tests step them by
/// hand instead, in time of their own making.
/// </summary>
public sealed class BotManager : IBotLauncher, IDisposable
{
    private static readonly string[] names = ["Rex", "Dingo", "Moose", "Badger", "Bison", "Jackal", "Rhino", "Wolf", "Coyote", "Mamba", "Ox", "Yak"];

    private readonly ConcurrentQueue<(int Port, string Ticket)> launches = new();
    private readonly List<BotPlayer> players = [];
    private readonly BotSettings settings;
    private readonly Func<IClientTransport>? transport;
    private readonly bool realTime;
    private readonly CancellationTokenSource stop = new();
    private readonly object threadLock = new();
    private Thread? thread;
    private int launched;
    private bool disposed;

    /// <summary>Bots on UDP to the server's port on this machine, on a thread of their own.</summary>
    public BotManager(BotSettings settings)
        : this(settings, transport: null, realTime: true)
    {
    }

    /// <summary>Bots on the given transport, stepped by <see cref="step"/>: for tests.</summary>
    public BotManager(BotSettings settings, Func<IClientTransport> transport)
        : this(settings, transport, realTime: false)
    {
    }

    private BotManager(BotSettings settings, Func<IClientTransport>? transport, bool realTime) =>
        (this.settings, this.transport, this.realTime) = (settings, transport, realTime);

    /// <summary>What the server is told: fill to the opponents asked for, with bots from here.</summary>
    public BotFill fill => new(this) { Opponents = settings.opponents };

    /// <summary>Bots playing now; read on the thread that steps them.</summary>
    public IReadOnlyList<BotPlayer> playing => players;

    void IBotLauncher.Launch(int port, string ticket)
    {
        launches.Enqueue((port, ticket));
        if (realTime)
            startThread();
    }

    /// <summary>One frame of every bot: new ones start, those done leave.</summary>
    public void step()
    {
        while (launches.TryDequeue(out var launch))
        {
            var number = launched++;
            players.Add(new BotPlayer(launch.Port, launch.Ticket, names[number % names.Length], settings, settings.seed + number, transport));
        }

        for (var i = players.Count - 1; i >= 0; i--)
        {
            players[i].step();
            if (!players[i].done)
                continue;
            players[i].Dispose();
            players.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        lock (threadLock)
        {
            if (disposed)
                return;
            disposed = true;
        }

        stop.Cancel();
        thread?.Join();
        foreach (var player in players)
            player.Dispose();
        players.Clear();
        stop.Dispose();
    }

    private void startThread()
    {
        lock (threadLock)
        {
            if (thread != null || disposed)
                return;
            thread = new Thread(run) { IsBackground = true, Name = "bots" };
            thread.Start();
        }
    }

    private void run()
    {
        var clock = Stopwatch.StartNew();
        var frames = 0L;
        while (!stop.IsCancellationRequested)
        {
            step();
            frames++;
            var ahead = TimeSpan.FromSeconds(frames * BotPlayer.frameSeconds) - clock.Elapsed;
            // Far behind (a busy machine), the bots go on from now rather than race to catch up.
            if (ahead < TimeSpan.FromSeconds(-0.5))
                frames = (long)(clock.Elapsed.TotalSeconds / BotPlayer.frameSeconds);
            else if (ahead > TimeSpan.Zero)
                stop.Token.WaitHandle.WaitOne(ahead);
        }
    }
}
