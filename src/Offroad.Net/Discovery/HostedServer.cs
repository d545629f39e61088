using Offroad.Engine;

namespace Offroad.Net;

/// <summary>A room server inside the game's own process, serving on a thread of its own until disposed.</summary>
public sealed class HostedServer : IDisposable
{
    private readonly RoomServer server;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    private HostedServer(RoomServer server)
    {
        this.server = server;
        thread = new Thread(() => server.RunUntil(stop.Token)) { IsBackground = true, Name = "room server" };
        thread.Start();
    }

    public int Port => server.Port;

    /// <summary>Starts a server, or returns null when its port is taken. The log must be its own: it is written from the server's thread.</summary>
    public static HostedServer? TryStart(ServerSettings settings, Log log)
    {
        var server = new RoomServer(settings, log);
        try
        {
            server.Start();
        }
        catch (InvalidOperationException)
        {
            server.Dispose();
            return null;
        }

        return new HostedServer(server);
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested)
            return;
        stop.Cancel();
        thread.Join();
        server.Dispose();
        stop.Dispose();
    }
}
