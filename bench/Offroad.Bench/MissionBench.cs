using System.Diagnostics;
using System.Globalization;
using Offroad.App;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Controls;

namespace Offroad.Bench;

/// <summary>
/// How fast the headless host plays missions with the autopilot, in game seconds per wall second:
/// one mission on one thread, then the whole sweep on a worker thread per core. Then the bytes a
/// mission frame allocates once running, in each location: driven by the autopilot, and with the
/// on-screen gas pedal and a steering button held, as a player holds them.
/// </summary>
public static class MissionBench
{
    private const int WarmUpFrames = 250;
    private const int MeasuredFrames = 1_000;
    private const int GasFinger = 1;
    private const int SteerFinger = 2;

    // A mission per location that lasts past the measured frames; the free ride where there is none.
    private static readonly (string Location, string Vehicle, int Level)[] Played =
    [
        ("forest", "Hyundai Santa Fe", 0),
        ("special", "Hyundai Santa Fe", 1),
        ("islands", "Honda CRV", 3),
        ("desert", "Hyundai Santa Fe", 3),
        ("winter", "Hyundai Santa Fe", 4),
        ("mountains", "Hyundai Santa Fe", 5),
        ("freestyle", "Hyundai Santa Fe", 6),
    ];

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

        foreach (var (location, vehicle, level) in Played)
        {
            yield return ($"bytes allocated per mission frame, {location}, autopilot driving", BytesPerFrame(location, vehicle, level, autopilot: true));
            yield return ($"bytes allocated per mission frame, {location}, controls held", BytesPerFrame(location, vehicle, level, autopilot: false));
        }
    }

    /// <summary>
    /// The mean over the measured frames, and how many of them allocated at all: a gate passed or a
    /// crash may make objects, a frame in which nothing happens should make none.
    /// </summary>
    private static string BytesPerFrame(string location, string vehicle, int level, bool autopilot)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        CourseFiles.open(host.Runtime, location);
        GameContent.register(host.Runtime);
        LevelStart.Open(host, vehicle, level, location);
        if (autopilot)
            new GameObject("Autopilot").AddComponent<Autopilot>();
        host.Step(WarmUpFrames / 2);
        if (!autopilot)
        {
            // Held from here on: the vehicle drives in circles, and no press or release comes during the measured frames.
            if (OnScreenControls.screenPointOf(ControlNames.gasPedal) is not { } gas || OnScreenControls.screenPointOf(ControlNames.rollLeft) is not { } steer)
                return "no on-screen controls";
            host.Input.Press(GasFinger, gas);
            host.Input.Press(SteerFinger, steer);
        }

        host.Step(WarmUpFrames / 2);
        // The physics is stepped on this thread, so a frame's bytes are all this thread's.
        var total = 0L;
        var allocating = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            allocating += bytes > 0 ? 1 : 0;
        }

        var finished = Offroad.Game.Play.GameManager.instance.isGameFinished ? ", mission over meanwhile" : "";
        return $"{Figure(total / (double)MeasuredFrames)} ({allocating} of {MeasuredFrames} frames allocated{finished})";
    }

    private static string Figure(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
