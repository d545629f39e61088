using System.Diagnostics;

namespace Offroad.App.Tests.Window;

/// <summary>The offroad executable run as its own process, as a player or a script starts it.</summary>
internal static class AppProcess
{
    public static (int Exit, string Out, string Error) Run(IEnumerable<string> args, TimeSpan timeout, bool withoutDisplay = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "offroad.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (withoutDisplay)
            start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"offroad {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
