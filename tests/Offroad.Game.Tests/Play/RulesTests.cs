/*
 * Tests the rules of each game type directly, with events sent by hand instead of driven.
 * GameRun.Start chooses a level, starts it and returns its rules; the tests then call those rules
 * and read the win, failure reason and checkpoint text from the shared GameManager. Stars are
 * tested by setting the clock or start time first, since the timed rules compute them from that
 * state.
 */
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

public sealed class RulesTests : IDisposable
{
    private readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    private static GameManager Manager => GameRun.Manager;

    /// <summary>
    /// With three gates registered and two passed, the finish is ignored and the text stays 2/3.
    /// The third gate alone does not win either: the finish must be entered again afterwards.
    /// </summary>
    [Fact]
    public void Offroad_wins_only_at_the_finish_once_every_registered_gate_is_passed()
    {
        var rules = run.Start("Hyundai Santa Fe", 0);
        Assert.IsType<OffroadType>(rules);
        for (var i = 0; i < 3; i++)
            rules.registerCheckpoint();
        rules.enterPositionEvent("checkpoint");
        rules.enterPositionEvent("checkpoint");

        rules.enterPositionEvent("finish");
        Assert.False(Manager.isGameFinished);
        Assert.Equal("2/3", Manager.checkPointInfo);

        rules.enterPositionEvent("checkpoint");
        Assert.Equal("3/3", Manager.checkPointInfo);
        Assert.False(Manager.isGameFinished);

        rules.enterPositionEvent("finish");
        Assert.True(Manager.isWin);
        Assert.Contains("override void registerCheckpoint() 3", run.LogLines.Messages);
    }

    /// <summary>
    /// Nothing registered means nothing is left to pass, so zero of zero counts as complete.
    /// </summary>
    [Fact]
    public void An_offroad_course_without_gates_is_won_at_the_first_finish()
    {
        run.Start("Hyundai Santa Fe", 0).enterPositionEvent("finish");
        Assert.True(Manager.isWin);
    }

    [Fact]
    public void Checkpoints_count_up_to_the_needed_number_without_a_finish()
    {
        var rules = run.Start("Hummer H2", 2);
        Assert.IsType<CheckPointsType>(rules);
        Assert.Equal("0/4", Manager.checkPointInfo);

        // An early finish must neither win nor count: three checkpoints after it still leave the
        // level open, and the fourth wins.
        rules.enterPositionEvent("finish");
        for (var i = 0; i < 3; i++)
            rules.enterPositionEvent("checkpoint");
        Assert.False(Manager.isGameFinished);

        rules.enterPositionEvent("checkpoint");
        Assert.True(Manager.isWin);
        Assert.Equal("4/4", Manager.checkPointInfo);
        // Counted after the win and again after one more checkpoint. An equal count shows that the
        // win is not carried out twice.
        var winEvents = run.Analytics.events.Count(e => e.StartsWith("Level Win", StringComparison.Ordinal));

        rules.enterPositionEvent("checkpoint");
        Assert.Equal(winEvents, run.Analytics.events.Count(e => e.StartsWith("Level Win", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Hyundai Santa Fe", 1, typeof(RacingType))]
    [InlineData("Hyundai Santa Fe", 2, typeof(JumpType))]
    public void Racing_and_jump_win_at_the_finish(string vehicle, int index, Type rulesType)
    {
        var rules = run.Start(vehicle, index);
        Assert.IsType(rulesType, rules);
        rules.enterPositionEvent("checkpoint");
        Assert.False(Manager.isGameFinished);
        rules.enterPositionEvent("finish");
        Assert.True(Manager.isWin);
    }

    /// <summary>
    /// Indexes 0 to 3 cover offroad, racing, jump and checkpoints; 6 is the free ride, which goes
    /// on with an empty failure reason.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void Clock_expiry_loses_every_mission_but_not_a_free_ride(int index, bool loses)
    {
        run.Start("Hyundai Santa Fe", index).timerFinished();
        Assert.Equal(loses, Manager.isGameFinished);
        Assert.Equal(loses ? "TIME PASSED" : "", Manager.failureReason);
    }

    [Fact]
    public void The_arena_shows_its_hint_and_ignores_the_clock()
    {
        var hint = new Offroad.Engine.GameObject("hint");
        hint.AddComponent<Offroad.Engine.TextMesh>();
        var line = hint.AddComponent<Offroad.Game.Hud.HintTextScript>();
        // The hint line needs a step to start before the arena's rules write to it.
        run.Host.Step();
        // The arena level is built here and handed over as an object, not chosen by index. Its
        // good time of 10000 shows that the three stars do not depend on the clock.
        Manager.setCurrentLevel(new Level(7, "Online Arena", "online", "arena") { goodFinishTime = 10000 });
        Manager.awakeGame();
        var rules = GameManager.gameTypeHandler!;

        Assert.IsType<OnlineType>(rules);
        Assert.Equal("Destroy enemy vehicles!", line.info);
        rules.timerFinished();
        rules.enterPositionEvent("finish");
        Assert.False(Manager.isGameFinished);
        Assert.Equal(3, rules.calculateLevelStars());
    }

    /// <summary>
    /// With a good time of 100 the bound for two stars is 65 and included: 65 gives two, 64.9 gives
    /// one. Time left above the good time, as 150, still gives three.
    /// </summary>
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(65f, 2)]
    [InlineData(64.9f, 1)]
    [InlineData(150f, 3)]
    public void The_clock_rule_rates_the_time_left_against_the_good_time(float timeLeft, int stars)
    {
        // One level with offroad rules and one with checkpoints rules, as both use the same clock
        // rating.
        foreach (var (vehicle, index) in new[] { ("Hyundai Santa Fe", 0), ("Hummer H2", 2) })
        {
            var level = run.Choose(vehicle, index);
            var good = level.goodFinishTime;
            // Changed on the level that Start then plays, so the row's time reads as a percentage.
            // The earlier value is put back after the check.
            level.goodFinishTime = 100;
            var rules = run.Start(vehicle, index);
            // Set after Start, because starting a level sets the clock itself.
            Manager.timerTime = timeLeft;
            Assert.Equal(stars, rules.calculateLevelStars());
            level.goodFinishTime = good;
        }
    }

    [Theory]
    [InlineData(80f, 3)]
    [InlineData(100f, 2)]
    [InlineData(100.1f, 1)]
    public void The_race_rule_rates_the_seconds_of_play(float seconds, int stars)
    {
        var rules = run.Start("Hyundai Santa Fe", 1);
        // Play time is the current time less the start time, so a negative start stands for
        // seconds already played without stepping the host. Here less is better: 80 gives three,
        // 100 still two and 100.1 one.
        Manager.gameStartTime = -seconds;
        Assert.Equal(stars, rules.calculateLevelStars());
    }

    [Fact]
    public void Jumps_free_rides_and_the_base_rules_always_rate_three()
    {
        Assert.Equal(3, run.Start("Hyundai Santa Fe", 2).calculateLevelStars());
        Assert.Equal(3, run.Start("Hyundai Santa Fe", 6).calculateLevelStars());
        // The base rules are made without starting a level, so their rating needs no clock or
        // level of their own.
        Assert.Equal(3, new AbstractType().calculateLevelStars());
    }
}
