using Offroad.Game;

namespace Offroad.Game.Tests.Play;

/// <summary>
/// Courses are sized to their times: the autopilot at its best earns 3 stars with a little time to
/// spare, and at 0.6 of its best it earns one star at most. A few shipped missions, one of each timed
/// kind, from several locations.
/// </summary>
public sealed class StarCalibrationTests
{
    [Theory]
    [InlineData("Hummer H2", 5, "offroad")]
    [InlineData("Infiniti JX35", 1, "racing")]
    [InlineData("Land Rover", 1, "checkpoints")]
    [InlineData("Hyundai Santa Fe", 5, "checkpoints")]
    [InlineData("Jeep Grand Cherokee", 3, "racing")]
    [InlineData("Jeep Grand Cherokee", 2, "offroad")]
    public void The_best_pace_earns_three_stars_with_little_to_spare_and_a_slow_one_at_most_one(string vehicle, int level, string gameType)
    {
        var best = MissionRunner.run(new MissionRunner.Request(vehicle, level, pace: 1f));
        var slow = MissionRunner.run(new MissionRunner.Request(vehicle, level, pace: 0.6f));

        Assert.Equal(gameType, best.gameType);
        Assert.True(best.won, $"{vehicle} {level} lost at its best pace: {best.reason}");
        Assert.Equal(3, best.stars);
        Assert.InRange(best.margin ?? -1, 0.05f, 0.20f);
        Assert.True(!slow.won || slow.stars <= 1, $"{vehicle} {level} at 0.6 pace earned {slow.stars} stars in {slow.seconds} s");
    }
}
