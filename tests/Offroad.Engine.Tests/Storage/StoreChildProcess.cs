using System.Diagnostics;

namespace Offroad.Engine.Tests.Storage;

/// <summary>The store child (tests/Offroad.StoreChild) run as a real process, read line by line and killed with SIGKILL.</summary>
internal sealed class StoreChildProcess : IAsyncDisposable
{
    // Only a child that never prints what it was asked to fails this long wait; the kills themselves wait on lines.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;

    private StoreChildProcess(Process process) => this.process = process;

    public static StoreChildProcess Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Offroad.StoreChild.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return new StoreChildProcess(Process.Start(start) ?? throw new InvalidOperationException("could not start the store child"));
    }

    /// <summary>Every line up to and including the first that the predicate accepts.</summary>
    public async Task<List<string>> ReadUntil(Func<string, bool> wanted)
    {
        using var timeout = new CancellationTokenSource(Patience);
        var lines = new List<string>();
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            lines.Add(line);
            if (wanted(line))
                return lines;
        }

        await process.WaitForExitAsync(timeout.Token);
        throw new InvalidOperationException($"the store child ended (exit code {process.ExitCode}) after \"{string.Join(" | ", lines)}\"");
    }

    /// <summary>SIGKILL: the process gets no chance to finish a write, close the file or release a lock.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
