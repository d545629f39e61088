using System.Globalization;

namespace Offroad.Engine.Tests.Storage;

/// <summary>
/// A child process wins levels as the game does (total, level stars, milestone flag in one batch) and is killed
/// with SIGKILL part-way. After every kill the store must open cleanly, hold every win the child had finished,
/// agree with itself (the total is the sum of the level stars, the flag is set exactly when the total earns it),
/// keep a sound last good copy, and let the next run carry on to the same end as a run never killed.
/// </summary>
public sealed class StoreKillTests
{
    private const int Levels = 6;

    // Each win is 3 or 4 write steps and one after its batch; 12 wins.
    private const int Steps = 12 * 4 + 1;

    [Fact]
    public async Task KilledAtEveryStepOfTheWinsNothingFinishedIsLostAndNothingCountsTwice()
    {
        using var limit = new SemaphoreSlim(Environment.ProcessorCount);
        await Task.WhenAll(Enumerable.Range(0, Steps).Select(async stopAt =>
        {
            await limit.WaitAsync();
            try
            {
                using var folder = new TempFolder();
                var path = folder.File(DataFolder.StoreFileName);
                var finished = await RunAndKill(path, Levels, stopAt, line => line is "stopped" or "done");
                AssertConsistent(path, finished);
                await RunAndKill(path, Levels, stopAt: -1, line => line == "done");
                AssertCompleted(path, Levels);
            }
            finally
            {
                limit.Release();
            }
        }));
    }

    [Fact]
    public async Task KilledAtUnplannedMomentsNothingFinishedIsLostAndNothingCountsTwice()
    {
        // The kill follows a printed win at once, so it lands wherever the next writes or the copy happen to be.
        const int levels = 40;
        using var folder = new TempFolder();
        var path = folder.File(DataFolder.StoreFileName);
        var finished = new List<(int Level, int Stars)>();
        for (var run = 0; run < 12; run++)
        {
            var wins = 0;
            var wanted = 1 + (run % 4);
            finished.AddRange(await RunAndKill(path, levels, stopAt: -1, line => line == "done" || (line.StartsWith("won ", StringComparison.Ordinal) && ++wins == wanted)));
            AssertConsistent(path, finished);
        }

        await RunAndKill(path, levels, stopAt: -1, line => line == "done");
        AssertCompleted(path, levels);
    }

    /// <summary>Runs the child until a line is accepted, kills it, and gives the wins it reported finished.</summary>
    private static async Task<List<(int Level, int Stars)>> RunAndKill(string path, int levels, int stopAt, Func<string, bool> killAfter)
    {
        List<string> lines;
        await using (var child = StoreChildProcess.Start(path, "wins", Number(levels), Number(stopAt)))
            lines = await child.ReadUntil(killAfter);
        return lines.Where(l => l.StartsWith("won ", StringComparison.Ordinal))
            .Select(l => l.Split(' '))
            .Select(parts => (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)))
            .ToList();
    }

    private static void AssertConsistent(string path, List<(int Level, int Stars)> finished)
    {
        var logged = new CaptureLogSink();
        using (var store = KeyValueStores.OpenFile(path, new Log(logged)))
        {
            Assert.Empty(logged.Lines);
            foreach (var (level, stars) in finished)
                Assert.True(store.GetInt($"level_stars_{level}") >= stars, $"the finished win of level {level} with {stars} stars was lost");
            var sum = Enumerable.Range(0, 40).Sum(level => store.GetInt($"level_stars_{level}") ?? 0);
            var total = store.GetInt("total_stars") ?? 0;
            Assert.Equal(sum, total);
            Assert.Equal(total >= 15, store.HasKey("achievement_professional"));
        }

        // The copy is what a damaged file would be replaced with, so no kill may leave it broken.
        StoreFile.OpenChecked(StoreFile.LastGoodPath(path), Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly).Dispose();
    }

    private static void AssertCompleted(string path, int levels)
    {
        using var store = KeyValueStores.OpenFile(path, new Log());
        Assert.Equal(3 * levels, store.GetInt("total_stars"));
        Assert.All(Enumerable.Range(0, levels), level => Assert.Equal(3, store.GetInt($"level_stars_{level}")));
        Assert.Equal(1, store.GetInt("achievement_professional"));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
