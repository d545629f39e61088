using System.Diagnostics;
using System.Globalization;

namespace Offroad.Cluster.Tests;

/// <summary>An `offroad server` child process in a Redis cluster, started and waited for until it listens.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> output = [];

    public ServerProcess(int port, int siloPort, string clusterId)
    {
        Port = port;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "server", "--bots", "0", "--port", Text(port), "--cluster", Redis.Connection, "--cluster-id", clusterId, "--silo-port", Text(siloPort) })
            info.ArgumentList.Add(arg);
        process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    public string Output
    {
        get
        {
            lock (output)
                return string.Join('\n', output);
        }
    }

    /// <summary>Waits until the server has logged the line; it fails early when the server could not join.</summary>
    public async Task Said(string fragment, TimeSpan within)
    {
        for (var clock = Stopwatch.StartNew(); !Output.Contains(fragment, StringComparison.Ordinal); await Task.Delay(50))
        {
            if (clock.Elapsed > within || Output.Contains("cannot join cluster", StringComparison.Ordinal))
                throw new TimeoutException($"the server on {Port} did not say \"{fragment}\" in {within}:\n{Output}");
        }
    }

    /// <summary>Dies at once, as a crashed machine would: no goodbye to players or cluster.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Heard(string? line)
    {
        if (line == null)
            return;
        lock (output)
            output.Add(line);
    }
}
