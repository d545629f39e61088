using System.Diagnostics;

namespace Offroad.App.Tests.Window;

/// <summary>The offroad executable run as its own process, as a player or a script starts it.</summary>
internal static class AppProcess
{
    public static (int Exit, string Out, string Error) Run(IEnumerable<string> args, TimeSpan timeout, bool withoutDisplay = false)
    {
        var start = StartInfo(args);
        if (withoutDisplay)
            start.Environment.Remove("DISPLAY");
        return Run(start, timeout);
    }

    /// <summary>The built game with these arguments, to start after changing its environment.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "offroad.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Any start of the game (another display, the published executable), its output read to the end.</summary>
    public static (int Exit, string Out, string Error) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not end within {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
