/*
 * Checks what GameManager does when a level starts, is won or lost, and hands over to the next
 * one. A test chooses or starts a level through GameRun, sets stars or time left, calls the
 * action, then reads the manager's state together with what the run's store, analytics, review and
 * log recorded. The manager, profile, registry and rules handler are reached through static
 * members, so the order of calls within a test matters.
 */
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    private static GameManager Manager => GameRun.Manager;

    private static PlayerModel Profile => PlayerModel.instance;

    /// <summary>Wins a clock-rated level with the given rating by setting the time left.</summary>
    private void WinWithStars(string vehicle, int index, int stars)
    {
        // Start comes first because it sets the clock and clears the last outcome; a time set
        // earlier would be overwritten.
        run.Start(vehicle, index);
        var good = Manager.currentLevel!.goodFinishTime;
        // The full good time left earns 3 stars, 0.7 of it earns 2 and none earns 1. Any other
        // number asked for also gets time 0 and then fails the rating check below.
        Manager.timerTime = stars switch { 3 => good, 2 => good * 0.7f, _ => 0 };
        Manager.doWinAction();
        // Confirms the rating here, so that a shift in the star thresholds fails at this point and
        // not as a puzzling total in the caller.
        Assert.Equal(stars, Manager.winStarCount);
    }

    [Fact]
    public void A_first_two_star_win_that_reaches_fifteen_grants_professional_and_asks_for_a_review()
    {
        // 13 and the 2 stars about to be won make exactly 15, which tests the threshold at its
        // edge.
        Profile.setTotalStars(13);

        WinWithStars("Hyundai Santa Fe", 0, 2);

        Assert.Equal(15, run.Store.GetInt("total_stars"));
        Assert.Equal(2, run.Store.GetInt("level_stars_Hyundai Santa Fe_0"));
        Assert.Equal(1, run.Store.GetInt("achievement_professional"));
        // The key must be absent, which is stricter than reading a zero.
        Assert.False(run.Store.HasKey("achievement_champion"));
        Assert.Equal("New Achievement: Professional \n", Manager.gameInfo);
        Assert.Equal(1, run.Review.requests);
        Assert.Equal("Level Win Hyundai Santa Fe 0", run.Analytics.events[^1]);
    }

    [Fact]
    public void Unlocks_and_star_milestones_are_each_announced_once()
    {
        // The level already holds 1 star, so a 3-star win adds 2: 86 becomes 88. That is past
        // fifteen with Professional not yet granted, so it is announced now, and still short of
        // the 90 that unlocks the next vehicle.
        Profile.setTotalStars(86);
        Prefs_SetStars("Hummer H2", 0, 1);

        WinWithStars("Hummer H2", 0, 3);

        Assert.Equal(88, Profile.getTotalStars());
        Assert.Equal("New Achievement: Professional \n", Manager.gameInfo);

        // A level without stars adds its full 2 and reaches 90. The message names the vehicle
        // alone, which shows that Professional is not repeated.
        WinWithStars("Hummer H2", 4, 2);
        Assert.Equal(90, Profile.getTotalStars());
        Assert.Equal("New Achievement: Toyota Land Cruiser\n", Manager.gameInfo);
        // The order counts: the unlock is reported before the win that caused it.
        Assert.Equal(["Unlocked Toyota Land Cruiser", "Level Win Hummer H2 4"], run.Analytics.events.TakeLast(2));

        // 97 and 3 new stars reach 100, the edge for Champion. The vehicle unlocked at 90 is not
        // announced again.
        Profile.setTotalStars(97);
        WinWithStars("Hummer H2", 5, 3);
        Assert.Equal("New Achievement: Champion \n", Manager.gameInfo);
        Assert.Equal(1, run.Store.GetInt("achievement_champion"));
        Assert.False(run.Store.HasKey("achievement_absolute_champion"));
    }

    [Fact]
    public void A_win_without_more_stars_changes_nothing_and_says_so()
    {
        // The level has its 3 stars, so a 2-star win must neither lower them nor add to the total.
        // It is still reported, under the "Again" name.
        Prefs_SetStars("Honda CRV", 3, 3);
        Profile.setTotalStars(3);

        WinWithStars("Honda CRV", 3, 2);

        Assert.Equal(3, Profile.getTotalStars());
        Assert.Equal(3, Profile.getLevelStars("Honda CRV", 3));
        Assert.Equal("Level Win Again Honda CRV 3", run.Analytics.events[^1]);
        Assert.Equal(0, run.Review.requests);
    }

    [Fact]
    public void A_better_win_raises_the_total_by_the_difference()
    {
        // Going from 1 star to 3 adds the difference of 2, so 5 becomes 7 and not 8.
        Prefs_SetStars("Honda CRV", 3, 1);
        Profile.setTotalStars(5);

        WinWithStars("Honda CRV", 3, 3);

        Assert.Equal(7, Profile.getTotalStars());
        Assert.Equal("Level Win Honda CRV 3", run.Analytics.events[^1]);
    }

    [Fact]
    public void A_win_is_final_but_a_loss_can_still_become_a_win()
    {
        run.Start("Hyundai Santa Fe", 2);
        Manager.doDeathAction("CRASH...");
        Assert.Equal("Level Loose Hyundai Santa Fe 2", run.Analytics.events[^1]);

        // A second loss does not replace the first reason.
        Manager.doDeathAction("TIME PASSED");
        Assert.Equal("CRASH...", Manager.failureReason);

        // The win overrides the earlier loss. It earns 3 stars with no time set by the test.
        Manager.doWinAction();
        Assert.True(Manager.isWin);
        Assert.Equal(3, Profile.getLevelStars("Hyundai Santa Fe", 2));
        // The count is taken after the win, so an extra event from either call below would show
        // even if its name were the same.
        var events = run.Analytics.events.Count;

        Manager.doWinAction();
        Manager.doDeathAction("CRASH...");
        Assert.True(Manager.isWin);
        Assert.Equal(events, run.Analytics.events.Count);
        Assert.Equal(3, Profile.getTotalStars());
    }

    [Fact]
    public void Starting_a_level_resets_the_state_and_sends_its_event_except_for_free_rides()
    {
        run.Start("Hyundai Santa Fe", 3);
        Assert.Equal(190, Manager.timerTime);
        Assert.Equal(50, Offroad.Engine.Time.TargetFrameRate);
        Assert.Equal("Level Start Hyundai Santa Fe 3", run.Analytics.events[^1]);

        // Losing first leaves a finished flag and a reason behind, so the next start has something
        // to clear.
        Manager.doDeathAction("CRASH...");
        run.Start("Hyundai Santa Fe", 6);
        Assert.False(Manager.isGameFinished);
        Assert.Equal("", Manager.failureReason);
        Assert.IsType<FreeType>(GameManager.gameTypeHandler);
        Assert.DoesNotContain(run.Analytics.events, e => e == "Level Start Hyundai Santa Fe 6");
    }

    [Fact]
    public void A_free_ride_loss_names_its_scene()
    {
        // Choose selects the level without starting it, which leaves room to change the scene
        // first. The event then carries that scene where other levels give their index.
        run.Choose("Dodge", 6).scene = "freestyle";
        Manager.awakeGame();
        Manager.doDeathAction("CRASH...");
        Assert.Equal("Free Mode Loose Dodge freestyle", run.Analytics.events[^1]);
    }

    [Fact]
    public void Without_a_chosen_level_the_default_car_and_its_free_ride_are_used()
    {
        Manager.awakeGame();

        Assert.Equal("Hyundai Santa Fe", Registry.getSelectedVehicle());
        Assert.Equal("Hyundai Santa Fe", run.Store.GetString("Memory_SelectedVehicleName"));
        Assert.Equal("Free Mode : Hyundai Santa Fe", Manager.currentLevel!.name);
    }

    [Fact]
    public void A_start_without_any_level_is_logged_and_leaves_no_rules()
    {
        Registry.setSelectedVehicle("BMW X5");
        // The handler is static and could hold rules from an earlier start, so it is cleared to
        // give the null check meaning. Both failures are logged and neither is thrown.
        GameManager.gameTypeHandler = null;

        Manager.awakeGame();

        Assert.Null(GameManager.gameTypeHandler);
        Assert.Contains(run.LogLines.Errors, e => e.StartsWith("default level loading failed ", StringComparison.Ordinal));
        Assert.Contains(run.LogLines.Errors, e => e.StartsWith("awake game failed ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_game_type_keeps_the_previous_rules()
    {
        // Start returns the rules object in use. Comparing by reference proves it was kept and not
        // replaced by an equal one.
        var previous = run.Start("Hyundai Santa Fe", 0);
        Manager.setCurrentLevel(new Level(3, "Mystery", "Offroad", "forest"));
        Manager.awakeGame();
        Assert.Same(previous, GameManager.gameTypeHandler);
    }

    [Theory]
    [InlineData("Honda CRV", 4, 0, "Honda CRV - Level 6")]
    [InlineData("Dodge", 1, 0, "Dodge - Level 3")]
    [InlineData("Honda CRV", 5, 39, "Ford Escape - Level 1")]
    [InlineData("Honda CRV", 5, 38, "")]
    [InlineData("Honda CRV", 6, 39, "Ford Escape - Level 1")]
    [InlineData("Porche Cayene", 5, 300, "")]
    public void The_next_level_caption(string vehicle, int index, int totalStars, string caption)
    {
        // Captions count from 1, so index 4 leads to index 5, shown as "Level 6". From index 5 or
        // the free ride at 6 the next vehicle is named, but only with enough stars: 39 will do for
        // Ford Escape and 38 will not. After the last vehicle the caption is empty whatever the
        // total.
        Profile.setTotalStars(totalStars);
        run.Choose(vehicle, index);
        Assert.Equal(caption, Manager.getNextLevelName());
    }

    [Fact]
    public void Moving_on_goes_through_the_missions_then_to_the_next_vehicle()
    {
        run.Choose("Honda CRV", 4);
        Manager.setToNextLevel();
        Assert.Equal(5, Manager.currentLevel!.id);

        // Index 5 is the last mission, so the step goes to the next vehicle's level 0 and skips
        // the free ride.
        Manager.setToNextLevel();
        Assert.Equal("Ford Escape", Registry.getSelectedVehicle());
        Assert.Equal("1 - Winter Race", Manager.currentLevel!.name);
        Assert.Equal(0, Manager.currentLevel.id);

        // There is no vehicle after this one, so the very same level object stays current.
        var last = run.Choose("Porche Cayene", 5);
        Manager.setToNextLevel();
        Assert.Same(last, Manager.currentLevel);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(6, false)]
    public void Only_levels_with_a_clock_or_a_good_time_need_the_time_tracker(int index, bool needed)
    {
        run.Choose("Hyundai Santa Fe", index);
        Assert.Equal(needed, Manager.isTimeTrackerNeeded());
    }

    /// <summary>
    /// Writes the stars of one level and leaves the total alone, so tests that need both set the
    /// total themselves.
    /// </summary>
    private static void Prefs_SetStars(string vehicle, int index, int stars) => Profile.setLevelStars(vehicle, index, stars);
}
