/*
 * Steps a fresh host through each scene in two stretches: untimed frames that bring it into its
 * running state, then the timed ones, which give both speed and allocation. Run measures once
 * without behaviours and once with 100 Tickers, then hands the results out as text rows. Since Run
 * is an iterator, both measurements happen when the caller asks for the first row.
 */
using System.Diagnostics;
using System.Globalization;
using Offroad.Engine;

namespace Offroad.Bench;

/// <summary>
/// How many headless frames per second the host steps, and the bytes a frame allocates once running: an
/// empty scene, and one with busy behaviours, routines and scheduled calls.
/// </summary>
public static class HostFrameBench
{
    private const int WarmUpFrames = 2_000;
    private const int TimedFrames = 200_000;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        var (empty, emptyBytes) = FramesPerSecond(behaviours: 0);
        var (busy, busyBytes) = FramesPerSecond(behaviours: 100);
        yield return ("headless frames/s, empty scene", Format(empty));
        yield return ("headless frames/s, 100 updating behaviours", Format(busy));
        yield return ("bytes allocated per headless frame, empty scene", Format(emptyBytes));
        yield return ("bytes allocated per headless frame, 100 behaviours with routines and repeating calls", Format(busyBytes));
    }

    private static (double FramesPerSecond, double BytesPerFrame) FramesPerSecond(int behaviours)
    {
        using var host = new GameHost();
        host.Runtime.Scenes.Register("bench", () =>
        {
            for (var i = 0; i < behaviours; i++)
                new GameObject("ticker " + i).AddComponent<Ticker>();
        });
        host.StartScene("bench");
        // One-off costs such as JIT compilation fall into these frames and so stay out of the
        // figures.
        host.Step(WarmUpFrames);
        // Read before the Stopwatch is created, so that one small object is counted too, spread
        // over 200,000 frames.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(TimedFrames);
        var seconds = watch.Elapsed.TotalSeconds;
        return (TimedFrames / seconds, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)TimedFrames);
    }

    private static string Format(double value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        protected override void Start()
        {
            // Tick has no direct caller: it is reached through the name passed here.
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartCoroutine(EveryFrame());
        }

        protected override void Update() => Ticks++;

        protected override void FixedUpdate() => Ticks++;

        private void Tick() => Ticks++;

        private System.Collections.IEnumerator EveryFrame()
        {
            // Never ends, so each Ticker keeps one routine alive through all timed frames.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
