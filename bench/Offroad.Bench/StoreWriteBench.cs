using System.Diagnostics;
using System.Globalization;
using Offroad.Engine;

namespace Offroad.Bench;

/// <summary>How long one durable store write takes, measured on a fresh file in the temp folder.</summary>
public static class StoreWriteBench
{
    private const int Writes = 2000;
    private const int WarmUpWrites = 100;

    // Fewer keys than writes, so the run mixes new keys with overwrites.
    private const int DistinctKeys = 200;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "offroad-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var microseconds = MeasureWrites(Path.Combine(folder, DataFolder.StoreFileName));
            Array.Sort(microseconds);
            return
            [
                ("store writes timed (SetInt and SetString alternating)", Writes.ToString(CultureInfo.InvariantCulture)),
                ("store write min (µs)", Format(microseconds[0])),
                ("store write median (µs)", Format(microseconds[Writes / 2])),
                ("store write p99 (µs)", Format(microseconds[(Writes * 99 / 100) - 1])),
                ("store write max (µs)", Format(microseconds[^1])),
            ];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] MeasureWrites(string path)
    {
        var logged = new CaptureLogSink();
        using var store = KeyValueStores.OpenFile(path, new Log(logged));
        // A store that fell back to memory would time nothing worth printing.
        if (logged.Errors.FirstOrDefault() is { } error)
            throw new InvalidOperationException($"the store did not open on a file: {error}");

        for (var i = 0; i < WarmUpWrites; i++)
            Write(store, i);

        // Every write carries a value new to its key: SQLite skips writing a value equal to the stored one.
        var microseconds = new double[Writes];
        for (var i = 0; i < Writes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Write(store, WarmUpWrites + i);
            microseconds[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return microseconds;
    }

    private static void Write(IKeyValueStore store, int sequence)
    {
        var key = $"key{sequence % DistinctKeys}";
        if (sequence % 2 == 0)
            store.SetInt(key, sequence);
        else
            store.SetString(key, $"value {sequence}");
    }

    private static string Format(double microseconds) => microseconds.ToString("F1", CultureInfo.InvariantCulture);
}
