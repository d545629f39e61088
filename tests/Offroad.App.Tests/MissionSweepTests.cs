using System.Text.Json;
using Offroad.App.Tests.Window;

namespace Offroad.App.Tests;

/// <summary>The sweep over every mission: a course or driving change that loses a mission fails here.</summary>
// Its processes keep every core busy; the real-time window tests wait their turn.
[Collection(AppProcessCollection.Name)]
public sealed class MissionSweepTests
{
    /// <summary>Two seeds, two paces and lines for the autopilot: a course that only one lucky drive wins fails.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_autopilot_wins_every_mission_of_every_vehicle(int seed)
    {
        var (exit, output, error) = AppProcess.Run(["run-level", "--all", "--autopilot", "--seed", $"{seed}", "--max-seconds", "400"], TimeSpan.FromMinutes(12));

        Assert.True(exit == 0, error);
        var results = output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(14 * 6, results.Count);
        var lost = results.Where(r => !r.GetProperty("won").GetBoolean())
            .Select(r => $"{r.GetProperty("vehicle").GetString()} {r.GetProperty("level").GetInt32()}: {r.GetProperty("reason").GetString()}")
            .ToList();
        Assert.True(lost.Count == 0, "lost: " + string.Join("; ", lost));
        Assert.Contains("all                84    84", output);
    }

    [Theory]
    [InlineData("--all", "--vehicle", "Dodge")]
    [InlineData("--all", "--jobs", "0")]
    [InlineData("--level", "2")]
    public void A_sweep_or_a_single_mission_must_be_asked_for_plainly(params string[] args)
    {
        var (exit, output, error) = AppProcess.Run(["run-level", .. args], TimeSpan.FromMinutes(1));

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.NotEqual("", error.Trim());
    }
}
