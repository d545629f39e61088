/*
 * Writes through FileLogSink into a temporary folder and reads the files back once the sink is
 * disposed. Each test has its own folder, which Dispose deletes with all it holds. FixedClock
 * gives every line of a test the same time, so whole lines can be compared and their length does
 * not vary.
 */
using System.Text;
using Offroad.Engine;

namespace Offroad.App.Tests.Logging;

/// <summary>offroad.log: a UTC time and a level on every line, and a size cap past which the file rotates.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-log-").FullName;

    private string LogPath => Path.Combine(folder, "offroad.log");

    [Fact]
    public void Each_line_starts_with_the_utc_time_and_the_level()
    {
        // Three hours east of UTC: the line must still say the UTC time.
        var clock = new FixedClock(new DateTimeOffset(2031, 3, 4, 8, 6, 7, 89, TimeSpan.FromHours(3)));
        // The block closes the sink before the file is read, so every line has been written out by
        // then.
        using (var sink = new FileLogSink(LogPath, clock: clock))
        {
            sink.Write(LogLevel.Info, "scene 'menu' loading");
            sink.Write(LogLevel.Warning, "no sound device");
            sink.Write(LogLevel.Error, "store damaged");
        }

        Assert.Equal(
            ["2031-03-04T05:06:07.089Z INFO scene 'menu' loading", "2031-03-04T05:06:07.089Z WARN no sound device", "2031-03-04T05:06:07.089Z ERROR store damaged"],
            File.ReadAllLines(LogPath));
    }

    [Fact]
    public void At_the_cap_the_log_moves_to_one_older_file_and_the_newest_lines_are_all_kept()
    {
        const int cap = 1000;
        using (var sink = new FileLogSink(LogPath, cap, new FixedClock(DateTimeOffset.UnixEpoch)))
        {
            for (var i = 0; i < 100; i++)
                sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 40));
        }

        var current = File.ReadAllLines(LogPath);
        var older = File.ReadAllLines(FileLogSink.RotatedPath(LogPath));
        // A line takes about 80 bytes, so the slack of 100 lets a file pass the cap by one line
        // but not by two.
        Assert.InRange(new FileInfo(LogPath).Length, 1, cap + 100);
        // The lower bound shows that a file moves only once it has reached the cap.
        Assert.InRange(new FileInfo(FileLogSink.RotatedPath(LogPath)).Length, cap, cap + 100);
        Assert.Equal([LogPath, FileLogSink.RotatedPath(LogPath)], Directory.GetFiles(folder).Order());
        // The two files hold the last lines written, oldest first, with none missing between them.
        var kept = older.Concat(current).Select(line => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The fourth word of a line is its number. If 22 lines are kept, for example, they must be
        // 78 to 99 in order.
        Assert.Equal(Enumerable.Range(100 - kept.Length, kept.Length), kept);
    }

    [Fact]
    public void A_log_already_over_the_cap_rotates_at_the_first_line()
    {
        // The file is over the cap before the sink exists, so the sink must count the size it
        // finds and not only what it writes itself.
        File.WriteAllText(LogPath, new string('o', 5000) + "\n", Encoding.UTF8);
        using (var sink = new FileLogSink(LogPath, 1000, new FixedClock(DateTimeOffset.UnixEpoch)))
            sink.Write(LogLevel.Info, "fresh");

        Assert.Equal(["1970-01-01T00:00:00.000Z INFO fresh"], File.ReadAllLines(LogPath));
        // The earlier content must end up in the rotated file and not be lost.
        Assert.StartsWith("ooo", File.ReadAllText(FileLogSink.RotatedPath(LogPath)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Returns the given time with its offset unchanged, so in the first test the sink itself has
    /// to turn 08:06 at three hours east into 05:06 UTC.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
