using System.Diagnostics;
using System.Globalization;
using Offroad.App;
using Offroad.Game;

namespace Offroad.Bench;

/// <summary>
/// How fast the headless host plays missions with the autopilot, in game seconds per wall second:
/// one mission on one thread, then the whole sweep on a worker thread per core.
/// </summary>
public static class MissionBench
{
    public static IEnumerable<(string Figure, string Value)> Run()
    {
        MissionRunner.run(new MissionRunner.Request("Hyundai Santa Fe", 6, maxSeconds: 5));
        var watch = Stopwatch.StartNew();
        var result = MissionRunner.run(new MissionRunner.Request("Hyundai Santa Fe", 0, seed: 1, maxSeconds: 300));
        var wall = watch.Elapsed.TotalSeconds;
        yield return ("mission Hyundai Santa Fe 0: game seconds played", Figure(result.seconds));
        yield return ("mission game seconds per wall second", Figure(result.seconds / wall));

        watch.Restart();
        var results = MissionSweep.Play(new MissionRunner.Request("", 0, seed: 1, maxSeconds: 400), Environment.ProcessorCount, progressTo: null);
        wall = watch.Elapsed.TotalSeconds;
        var played = results.Sum(r => r.seconds);
        yield return ($"sweep of {results.Length} missions on {Environment.ProcessorCount} threads: wall seconds", Figure(wall));
        yield return ("sweep game seconds per wall second", Figure(played / wall));
    }

    private static string Figure(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
