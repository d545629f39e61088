/*
 * Follows the in-level menus through pausing, losing, winning, retrying, moving on and leaving for
 * the main menu. OverlayRun plays a level in a flat scene; a test then taps controls or ends the
 * level through the GameManager and checks which menus are active and whether time is frozen.
 * Loading a scene replaces the popup controller, so tests that look at the old one afterwards keep
 * a reference to it. Many checks depend on exact frame counts, because input and overlays are
 * handled in a set order within a frame.
 */
using Offroad.Engine;
using Offroad.Game.Platform;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Hud;

public sealed class PopupMenuTests : IDisposable
{
    private readonly OverlayRun run = new();

    public void Dispose() => run.Dispose();

    private static GameManager Manager => OverlayRun.Manager;

    private static PopupMenuScript Popups => OverlayRun.Popups;

    [Theory]
    [InlineData("ContinueButton", 2)]
    [InlineData(ControlNames.pause, 1)]
    public void Pausing_freezes_the_level_and_resuming_brings_controls_and_speedometer_back_in_one_frame(string resume, int framesToResume)
    {
        run.Play("Hyundai Santa Fe", 3);
        run.Tap(ControlNames.pause);

        Assert.True(Popups.pauseMenu!.ActiveSelf);
        Assert.False(Popups.inputUI!.ActiveSelf);
        Assert.False(Popups.speedometer!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        var clock = Manager.timerTime;
        run.Host.Step(50);
        Assert.Equal(clock, Manager.timerTime);

        run.Host.Input.Press(9, OnScreenControls.screenPointOf(resume)!.Value);
        run.Host.Step();
        run.Host.Input.Release(9);
        // The continue button is handled after the overlays of its frame; the pause toggle before them.
        Assert.Equal(framesToResume > 1, Popups.pauseMenu.ActiveSelf);
        // One more frame for the continue button and none for the pause toggle, which has already
        // closed the menu.
        run.Host.Step(framesToResume - 1);
        Assert.False(Popups.pauseMenu.ActiveSelf);
        Assert.True(Popups.inputUI.ActiveSelf);
        Assert.True(Popups.speedometer.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Online_the_pause_menu_leaves_time_running_and_an_end_under_it_shows_the_death_menu_late()
    {
        run.Play("Hyundai Santa Fe", 3, gameType: "online");
        run.Tap(ControlNames.pause);
        Assert.True(Popups.pauseMenu!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        var frames = run.Finish(() => Manager.doDeathAction("YOUR CAR WAS DESTROYED..."), () => Popups.deathMenu);

        // The delay of one and a half seconds takes about 75 frames. The range is one higher than
        // in the lost-level test, which has already stepped a frame before it starts counting.
        Assert.InRange(frames, 74, 77);
        Assert.True(Popups.pauseMenu.ActiveSelf);
        // The pause menu stays active beneath the death menu, and it takes another frame for its
        // buttons to be hidden.
        run.Host.Step();
        Assert.False(OverlayRun.Shown("ContinueButton"), "the death menu covers what the pause menu offers");
        Assert.False(Popups.inputUI!.ActiveSelf);
    }

    [Fact]
    public void A_lost_level_shows_the_death_menu_with_its_reason_after_one_and_a_half_seconds_and_freezes()
    {
        run.Play("Hyundai Santa Fe", 3);
        Manager.doDeathAction("TIME IS UP...");
        run.Host.Step();
        Assert.False(Popups.inputUI!.ActiveSelf);
        Assert.False(Popups.speedometer!.ActiveSelf);

        var frames = run.Host.RunUntil(() => Popups.deathMenu!.ActiveSelf, 200, "the death menu shows");

        Assert.InRange(frames, 73, 76);
        Assert.Equal("TIME IS UP...", GameObject.Find("FailureText")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Popups.winMenu!.ActiveSelf);
        Assert.Null(OnScreenControls.screenPointOf(ControlNames.pause));
        // The pause control has no screen point now and cannot be tapped, so the flag is set
        // directly to prove that the popup logic ignores it as well.
        InputManager.pause = true;
        run.Host.Step();
        Assert.False(Popups.pauseMenu!.ActiveSelf, "the pause toggle is ignored once the level is over");
    }

    [Fact]
    public void A_won_level_shows_its_stars_one_by_one_with_a_click_and_offers_the_next_level()
    {
        var stars = 0;
        // Subscribed before the level loads, and the clip is looked up at each sound, since
        // SoundEffects.instance may not exist yet at this point.
        run.Host.Runtime.Audio.ClipStarted += (_, clip) => stars += clip == SoundEffects.instance?.buttonClick3 ? 1 : 0;
        run.Play("Hyundai Santa Fe", 3);
        run.Finish(Manager.doWinAction, () => Popups.winMenu);

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Popups.nextLevelButton!.ActiveSelf);
        // The label counts from 1 while indexes count from 0: after index 3 comes index 4, shown
        // as "Level 5".
        Assert.Equal("Hyundai Santa Fe - Level 5", Popups.nextLevelButtonText!.Text);
        run.Host.Step();
        var row = GameObject.FindAll<StarsManager>().Single();
        var earned = Manager.winStarCount;
        Assert.InRange(earned, 1, 3);
        // The row has a separate holder for each star count, so two earned stars use the child at
        // index 1.
        Assert.Same(row.Transform.GetChild(earned - 1).GameObject, row.starHolder);
        for (var shown = 1; shown <= earned; shown++)
        {
            run.Host.Step(25);
            Assert.Equal(shown, row.starHolder!.Transform.Children.Count(c => c.GameObject.ActiveSelf));
        }

        // Further frames must bring no extra click: the total has to equal the stars earned.
        run.Host.Step(60);
        Assert.Equal(earned, stars);
    }

    [Fact]
    public void Winning_the_last_mission_with_the_next_vehicle_locked_hides_the_next_button_and_says_why()
    {
        // A fresh store has no stars and a win earns at most 3, far below the 24 that the next
        // vehicle, Honda CRV, needs.
        run.Play("Hummer H2", 5);
        run.Finish(Manager.doWinAction, () => Popups.winMenu);
        run.Host.Step();

        Assert.False(Popups.nextLevelButton!.ActiveSelf);
        Assert.Equal(PopupMenuScript.lockedNextLevelInfo, Manager.gameInfo);
        Assert.Equal(PopupMenuScript.lockedNextLevelInfo, GameObject.Find("InfoText")!.GetComponent<TextMesh>()!.Text);
    }

    [Theory]
    [InlineData(3, "Retry Level Hyundai Santa Fe 3")]
    [InlineData(6, "Retry Training Hyundai Santa Fe islands")]
    public void Retry_clears_the_rules_and_reloads_the_level_behind_the_loading_screen(int index, string retryEvent)
    {
        run.Play("Hyundai Santa Fe", index);
        var popups = Popups;
        var oldRules = GameManager.gameTypeHandler;
        run.Finish(() => Manager.doDeathAction("CRASH..."), () => Popups.deathMenu);

        // Pressed by hand because Tap would run another frame, and the assertions below describe
        // the state right after the press.
        run.Host.Input.Press(9, OnScreenControls.screenPointOf("RetryButton")!.Value);
        run.Host.Step();
        run.Host.Input.Release(9);

        Assert.Equal("", InputManager.clickedButton);
        Assert.Null(GameManager.gameTypeHandler);
        Assert.True(PopupMenuScript.isLoadingNewSceen);
        Assert.True(popups.loadingMenu!.ActiveSelf);
        Assert.False(popups.deathMenu!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(retryEvent, run.Events[^1]);
        // The advert event is recorded before the retry event, hence its place second from the
        // end.
        Assert.Equal("kavu_ad_shown", run.Events[^2]);

        // The advert holds the reloaded level until the player closes it.
        run.Host.Step(10);
        Assert.Null(GameManager.gameTypeHandler);
        ((HouseAdverts)GamePlatform.current.advertising).close();
        run.Host.RunUntil(() => GameManager.gameTypeHandler != null, 10, "the reloaded level starts");
        Assert.NotSame(popups, Popups);
        Assert.NotSame(oldRules, GameManager.gameTypeHandler);
        Assert.False(PopupMenuScript.isLoadingNewSceen);
        Assert.False(Manager.isGameFinished);
        Assert.Equal(index, Manager.currentLevel!.id);
    }

    [Fact]
    public void Next_makes_the_next_level_current_and_loads_its_scene()
    {
        run.Play("Hyundai Santa Fe", 3);
        run.Finish(Manager.doWinAction, () => Popups.winMenu);

        run.Tap("NextButton");

        Assert.Equal(4, Manager.currentLevel!.id);
        Assert.Equal("Button Next Level", run.Events[^1]);
        run.Host.RunUntil(() => GameManager.gameTypeHandler != null, 10, "the next level starts");
        Assert.Equal("winter", run.Host.Runtime.Scenes.ActiveSceneName);
        Assert.IsType<OffroadType>(GameManager.gameTypeHandler);
        Assert.False(Popups.winMenu!.ActiveSelf);
    }

    [Fact]
    public void The_menu_button_loads_the_menu_and_without_a_menu_scene_logs_and_stays()
    {
        run.Play("Hyundai Santa Fe", 3);
        run.Tap(ControlNames.pause);

        // No scene called "menu" is registered yet, so the load fails: an error is logged and the
        // pause menu comes through unchanged.
        run.Tap("MenuButton");
        Assert.Contains(run.LogLines.Errors, e => e.Contains("\"menu\"", StringComparison.Ordinal));
        Assert.False(Popups.loadingMenu!.ActiveSelf);
        Assert.True(Popups.pauseMenu!.ActiveSelf);

        var menuBuilt = false;
        run.Host.Runtime.Scenes.Register("menu", () => menuBuilt = true);
        // Held because the scene load discards this controller, while its menus are still checked
        // after the tap.
        var popups = Popups;
        run.Tap("MenuButton");
        Assert.True(popups.loadingMenu.ActiveSelf);
        Assert.False(popups.pauseMenu.ActiveSelf);
        run.Host.Step(3);
        Assert.True(menuBuilt);
        Assert.Equal("menu", run.Host.Runtime.Scenes.ActiveSceneName);
    }
}
