using System.Text.Json;
using Offroad.Game;
using Offroad.App.Tests.Window;

namespace Offroad.App.Tests;

/// <summary>The sweep over every mission: a course or driving change that loses a mission fails here.</summary>
// Its processes keep every core busy; the real-time window tests wait their turn.
[Collection(AppProcessCollection.Name)]
public sealed class MissionSweepTests
{
    /// <summary>
    /// Two seeds, two paces and lines for the autopilot: a course that only one lucky drive wins fails.
    /// The sweep plays on worker threads; the same mission played alone in a process of its own ends
    /// exactly alike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_autopilot_wins_every_mission_of_every_vehicle(int seed)
    {
        // The longest hunt, twenty gates in the forest, takes close to nine minutes of play.
        var (exit, output, error) = AppProcess.Run(["run-level", "--all", "--autopilot", "--seed", $"{seed}", "--max-seconds", "600"], TimeSpan.FromMinutes(12));

        Assert.True(exit == 0, error);
        var lines = output.Split('\n').Where(l => l.StartsWith('{')).ToList();
        var results = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(14 * 6, results.Count);
        var lost = results.Where(r => !r.GetProperty("won").GetBoolean())
            .Select(r => $"{r.GetProperty("vehicle").GetString()} {r.GetProperty("level").GetInt32()}: {r.GetProperty("reason").GetString()}")
            .ToList();
        Assert.True(lost.Count == 0, "lost: " + string.Join("; ", lost));
        Assert.Contains("all                84    84", output);
        Assert.Contains("margin (3-star time to spare) over ", output);
        Assert.Contains("played 84/84 missions, 0 lost", error);

        var alone = AppProcess.Run(["run-level", "--vehicle", "Infiniti JX35", "--level", "4", "--autopilot", "--seed", $"{seed}", "--max-seconds", "400"], TimeSpan.FromMinutes(2));
        Assert.Equal(lines.Single(l => l.Contains("\"Infiniti JX35\",\"level\":4,", StringComparison.Ordinal)), alone.Out.Trim());
    }

    /// <summary>
    /// The mission that once ended nine ways in ten runs, ten times, and a mission on each location
    /// twice, all at once on worker threads: each ends with one outcome, time and position.
    /// </summary>
    [Fact]
    public void The_same_mission_and_seed_end_exactly_alike_on_every_run()
    {
        var requests = Enumerable.Repeat(new MissionRunner.Request("Infiniti JX35", 4, seed: 0, maxSeconds: 400), 10)
            .Concat(Enumerable.Range(0, 6).SelectMany(level => Enumerable.Repeat(new MissionRunner.Request("Hyundai Santa Fe", level, seed: 3, maxSeconds: 400), 2)))
            .ToArray();
        var results = new MissionRunner.Result[requests.Length];

        Parallel.For(0, requests.Length, i => results[i] = MissionRunner.run(requests[i]));

        foreach (var runs in results.GroupBy(r => (r.vehicle, r.level)))
            Assert.True(runs.Distinct().Count() == 1, string.Join("\n", runs));
        Assert.All(results, r => Assert.Matches("^[0-9a-f]{16}$", r.hash));
    }

    [Theory]
    [InlineData("--all", "--vehicle", "Dodge")]
    [InlineData("--all", "--jobs", "0")]
    [InlineData("--level", "2")]
    [InlineData("--vehicle", "Dodge", "--level", "1", "--pace", "0")]
    [InlineData("--vehicle", "Dodge", "--level", "1", "--pace", "1.5")]
    [InlineData("--all", "--courses", "/no/such/folder")]
    public void A_sweep_or_a_single_mission_must_be_asked_for_plainly(params string[] args)
    {
        var (exit, output, error) = AppProcess.Run(["run-level", .. args], TimeSpan.FromMinutes(1));

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.NotEqual("", error.Trim());
    }
}
