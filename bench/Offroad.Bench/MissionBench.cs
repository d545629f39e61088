using System.Diagnostics;
using System.Globalization;
using Offroad.Game;

namespace Offroad.Bench;

/// <summary>How fast the headless host plays a whole mission with the autopilot, in game seconds per wall second.</summary>
public static class MissionBench
{
    public static IEnumerable<(string Figure, string Value)> Run()
    {
        MissionRunner.run(new MissionRunner.Request("Hyundai Santa Fe", 6, maxSeconds: 5));
        var watch = Stopwatch.StartNew();
        var result = MissionRunner.run(new MissionRunner.Request("Hyundai Santa Fe", 0, seed: 1, maxSeconds: 300));
        var wall = watch.Elapsed.TotalSeconds;
        yield return ("mission Hyundai Santa Fe 0: game seconds played", result.seconds.ToString("0.0", CultureInfo.InvariantCulture));
        yield return ("mission game seconds per wall second", (result.seconds / wall).ToString("0.0", CultureInfo.InvariantCulture));
    }
}
