using System.Diagnostics;
using System.Globalization;
using Offroad.App.Window;

namespace Offroad.Bench;

/// <summary>
/// Start-up as a player meets it: from launching the game's process to its first frame at the intro,
/// and to the first frame of the menu taking touches, with the intro played and with it skipped by a key
/// held from the start, each on a fresh data folder. Needs a display.
/// </summary>
public static class StartupBench
{
    private const int Runs = 5;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        if (!GameWindow.HasDisplay(Environment.GetEnvironmentVariable))
        {
            yield return ("start-up to the menu", "no display: run under xvfb-run -a");
            yield break;
        }

        var intro = new List<double>();
        var menu = new List<double>();
        var skipped = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var (toIntro, toMenu) = Launch(skip: false);
            intro.Add(toIntro);
            menu.Add(toMenu);
            skipped.Add(Launch(skip: true).Menu);
        }

        yield return ("start-up: launch to the intro's first frame, s (median of 5)", Median(intro));
        yield return ("start-up: launch to the menu taking input, s (median of 5)", Median(menu));
        yield return ("start-up: launch to the menu, intro skipped at once, s (median of 5)", Median(skipped));
    }

    private static (double Intro, double Menu) Launch(bool skip)
    {
        var folder = Directory.CreateTempSubdirectory("offroad-bench-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "--data-dir", folder, "--report-ui", "--exit-after", "60" })
            start.ArgumentList.Add(arg);
        // A key down from the first frame, as a player who presses one at once.
        if (skip)
            start.ArgumentList.Add("--keys=Space:0.3");
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double intro = double.NaN;
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (double.IsNaN(intro) && line.Contains("\"scene\":\"loader\"", StringComparison.Ordinal))
                    intro = clock.Elapsed.TotalSeconds;
                if (line.Contains("\"scene\":\"menu\"", StringComparison.Ordinal))
                    return (intro, clock.Elapsed.TotalSeconds);
            }

            throw new InvalidOperationException("the game ended before its menu showed");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Median(List<double> seconds)
    {
        var sorted = seconds.Order().ToList();
        return sorted[sorted.Count / 2].ToString("0.00", CultureInfo.InvariantCulture);
    }
}
