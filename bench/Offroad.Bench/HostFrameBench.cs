using System.Diagnostics;
using System.Globalization;
using Offroad.Engine;

namespace Offroad.Bench;

/// <summary>How many headless frames per second the host steps: an empty scene, and one with busy behaviours.</summary>
public static class HostFrameBench
{
    private const int WarmUpFrames = 2_000;
    private const int TimedFrames = 200_000;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        yield return ("headless frames/s, empty scene", Format(FramesPerSecond(behaviours: 0)));
        yield return ("headless frames/s, 100 updating behaviours", Format(FramesPerSecond(behaviours: 100)));
    }

    private static double FramesPerSecond(int behaviours)
    {
        using var host = new GameHost();
        host.Runtime.Scenes.Register("bench", () =>
        {
            for (var i = 0; i < behaviours; i++)
                new GameObject("ticker " + i).AddComponent<Ticker>();
        });
        host.StartScene("bench");
        host.Step(WarmUpFrames);
        var watch = Stopwatch.StartNew();
        host.Step(TimedFrames);
        return TimedFrames / watch.Elapsed.TotalSeconds;
    }

    private static string Format(double value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        protected override void Update() => Ticks++;

        protected override void FixedUpdate() => Ticks++;
    }
}
