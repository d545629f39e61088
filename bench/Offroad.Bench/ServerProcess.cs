using System.Diagnostics;

namespace Offroad.Bench;

/// <summary>Starts `offroad server` as a process of its own and returns once it listens; its output is drained so its pipe never fills.</summary>
internal static class ServerProcess
{
    /// <param name="seen">Each line the server writes before it listens.</param>
    public static Process Start(IEnumerable<string> arguments, Action<string>? seen = null)
    {
        var process = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "server", .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line && !line.Contains("listening", StringComparison.Ordinal))
            seen?.Invoke(line);

        // The server logs every join.
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        return process;
    }
}
