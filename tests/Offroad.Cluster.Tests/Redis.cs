/*
 * Gives the cluster tests a Redis on a fixed local port. The constructor first tries the port and
 * uses whatever answers; otherwise it starts redis-server and polls until the port accepts
 * connections. Dispose stops only a server started here.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Offroad.Cluster.Tests;

/// <summary>The Redis the servers cluster on: CI's when it runs, else one started for these tests and stopped after.</summary>
public sealed class Redis : IDisposable
{
    public const int Port = 6390;

    /// <summary>
    /// Null when the port already answered, which tells Dispose to leave that server running.
    /// </summary>
    private readonly Process? own;

    public Redis()
    {
        if (Answers())
            return;
        try
        {
            own = Process.Start(new ProcessStartInfo("redis-server", ["--port", $"{Port}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
            {
                RedirectStandardOutput = true,
            });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is needed for the cluster tests: apt-get install redis-server", e);
        }

        // The process exists before it listens, so the port is tried every 50 ms for up to 10 s.
        // An early exit ends the wait at once.
        for (var waited = Stopwatch.StartNew(); !Answers(); Thread.Sleep(50))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(10) || own!.HasExited)
                throw new InvalidOperationException($"redis-server did not start on port {Port}");
        }
    }

    public static string Connection => $"127.0.0.1:{Port}";

    public void Dispose()
    {
        if (own == null)
            return;
        own.Kill();
        // Kill does not wait for the process to end; this does.
        own.WaitForExit();
        own.Dispose();
    }

    private static bool Answers()
    {
        // A refused connection arrives as a SocketException, which here simply means that nothing
        // is listening yet.
        try
        {
            using var client = new TcpClient();
            client.Connect("127.0.0.1", Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
