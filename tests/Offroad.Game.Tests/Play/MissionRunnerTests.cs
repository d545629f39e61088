/*
 * Plays complete missions without a screen through MissionRunner.run, which takes a request and
 * returns the outcome, and checks that outcome for wins, free rides and repeatability.
 */
using Offroad.Game;

namespace Offroad.Game.Tests.Play;

public sealed class MissionRunnerTests
{
    /// <summary>
    /// The expected kind is checked before the win, so a level whose rules have changed is reported
    /// as such and not as a lost mission.
    /// </summary>
    [Theory]
    [InlineData("Hyundai Santa Fe", 0, "offroad")]
    [InlineData("Hyundai Santa Fe", 1, "racing")]
    [InlineData("Hummer H2", 3, "jump")]
    [InlineData("Hummer H2", 2, "checkpoints")]
    public void The_autopilot_wins_each_kind_of_mission(string vehicle, int level, string gameType)
    {
        var result = MissionRunner.run(new MissionRunner.Request(vehicle, level, seed: 3, maxSeconds: 300));

        Assert.Equal(gameType, result.gameType);
        Assert.True(result.won, $"{vehicle} {level} lost: {result.reason} after {result.seconds} s");
        Assert.InRange(result.stars, 1, 3);
    }

    [Fact]
    public void A_free_ride_is_never_won_and_stops_at_the_time_asked()
    {
        var result = MissionRunner.run(new MissionRunner.Request("Dodge", 6, seed: 1, maxSeconds: 20));

        Assert.False(result.won);
        Assert.Equal("free", result.gameType);
        // The second either side of 20 allows for the run not stopping exactly at the limit.
        Assert.InRange(result.seconds, 19f, 21f);
    }

    [Fact]
    public void The_same_seed_plays_the_same_mission_the_same_way()
    {
        var request = new MissionRunner.Request("Honda CRV", 2, seed: 11, maxSeconds: 200);
        // One request serves both runs, and the results are compared as whole values, so a
        // difference in any compared field fails.
        Assert.Equal(MissionRunner.run(request), MissionRunner.run(request));
    }
}
