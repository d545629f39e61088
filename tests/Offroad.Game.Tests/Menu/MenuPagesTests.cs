/*
 * Drives the real menu by taps and checks which page shows, which taps are taken, what the
 * analytics record and which scene loads in the end. A test opens the menu, taps objects by name
 * or by screen point, and reads the result from the object tree and from the game's singletons
 * such as GameManager and Levels. A place to return from must be set before the menu opens,
 * because it decides the first page. Once a level is chosen the menu goes deaf until the scene
 * changes or the load is given up.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Menu;

public sealed class MenuPagesTests : IDisposable
{
    private readonly MenuRun menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Counts requests by how they ended, shown or failed, so the sum does not depend on whether an
    /// advert was there to show.
    /// </summary>
    private int adverts => menu.Events("kavu_ad_shown") + menu.Events("kavu_ad_failed");

    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(3, false, 1)]
    [InlineData(6, true, 1)]
    [InlineData(7, true, 0)]
    public void The_menu_opens_on_the_showroom_or_the_levels_and_asks_for_one_advert_at_most(int? returningFrom, bool showroom, int advertsAtStart)
    {
        // A current level left in GameManager is what makes the opening a return; with null
        // nothing is set and the menu opens as on a fresh start. Level 7 is built by hand, the
        // others come from the selected vehicle's group by index.
        if (returningFrom != null)
        {
            Registry.setSelectedVehicle("Hummer H2");
            Levels.instance.setGroup("Hummer H2");
            GameManager.instance.setCurrentLevel(returningFrom == 7 ? new Level(7, "Online Arena", "online", "arena") : Levels.instance.getByIndex(returningFrom.Value)!);
        }

        menu.OpenMenu();

        Assert.Equal(showroom, MenuRun.Shown("CarsPage"));
        Assert.Equal(!showroom, MenuRun.Shown("LevelsPage"));
        Assert.Equal(advertsAtStart, adverts);
        if (showroom)
            menu.Tap("NextToLevels");
        else
            menu.Tap("BackToCars");
        menu.Tap(showroom ? "BackToCars" : "FreeModeStart");
        // The total comes to 1 in each row. Null and 7 open with 0, and the visit to the levels
        // asks for the one; 0, 3 and 6 have asked on opening, so the second page adds nothing.
        Assert.Equal(advertsAtStart == 1 ? 1 : showroom ? 1 : 2, adverts);
    }

    [Fact]
    public void The_levels_and_then_the_free_rides_in_one_visit_ask_for_one_advert()
    {
        menu.OpenMenu();
        menu.Tap("NextToLevels");
        menu.Tap("BackToCars");
        menu.Tap("FreeModeStart");

        Assert.True(MenuRun.Shown("FreeModePage"));
        Assert.Equal(1, adverts);
        Assert.Equal("0 points", MenuRun.Object("TotalStarsText").GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void The_showroom_sign_shows_with_the_showroom_and_never_between_the_tiles_of_a_page_over_it()
    {
        menu.OpenMenu();
        // The reference is taken while the sign is shown, since Find returns null for a hidden
        // object, which is also how MenuRun.Shown tells the two apart.
        var sign = GameObject.Find("WallSign")!;
        Assert.True(sign.ActiveSelf);

        menu.Tap("NextToLevels");
        menu.Host.Step();
        Assert.False(sign.ActiveSelf);

        menu.Tap("BackToCars");
        menu.Host.Step();
        Assert.True(sign.ActiveSelf);
    }

    [Fact]
    public void The_leaderboard_lies_over_the_showroom_and_takes_the_taps_meant_for_play_behind_it()
    {
        menu.OpenMenu();
        menu.Tap("Leaderboard");
        menu.Host.Step();
        Assert.True(MenuRun.Shown("LeaderboardPage"));

        // The button is still active under the leaderboard, so its point can be worked out; the
        // tap then goes through the screen and must land on what lies in front.
        menu.Tap(MenuRun.PointOf(MenuRun.Object("NextToLevels")));
        menu.Host.Step();
        Assert.False(MenuRun.Shown("LevelsPage"));
        Assert.True(MenuRun.Shown("LeaderboardPage"));
    }

    [Fact]
    public void A_free_world_icon_starts_the_free_ride_there_after_the_loading_page_and_later_taps_do_nothing()
    {
        menu.OpenMenu();
        menu.Tap("FreeModeStart");
        menu.Tap("desert");

        // Comparing the whole filtered list checks the order as well: the vehicle's event first,
        // then the world's.
        Assert.Equal(["Free Mode Hyundai Santa Fe", "Free World desert"], menu.Run.Analytics.events.Where(e => e.StartsWith("Free", StringComparison.Ordinal)));
        Assert.True(MenuInputManager.disableEvents);
        Assert.True(MenuRun.Shown("LoadingPage"));
        Assert.Equal("FREE", MenuRun.Object("LoadingInnerTitle").GetComponent<TextMesh>()!.Text);

        // The choice is already made, so this tap must neither stop the load nor change where it
        // leads, which the scene and level id below confirm.
        menu.Tap(MenuRun.PointOf(GameObject.Find("LoadingPage")!));
        menu.Host.RunUntil(() => menu.Scene != "menu", 100, "the free ride loads");
        Assert.Equal("desert", menu.Scene);
        Assert.Equal(6, GameManager.instance.currentLevel!.id);
        Assert.InRange(Time.Now, 1.5f, 1.7f);
    }

    [Fact]
    public void Taps_after_a_level_is_chosen_reach_nothing()
    {
        menu.OpenMenu();
        var selector = MenuRun.Find<Menu3DObjectSelectorController>();
        menu.Tap("FreestyleModeStart");
        // Index 6 is the one level the free modes share; its scene is rewritten by the choice,
        // "freestyle" here and the icon's name for a free world.
        Assert.Equal("freestyle", Levels.instance.getByIndex(6)!.scene);

        menu.Tap("Next");
        // With input disabled the vehicle on show stays at 0; had "Next" been taken it would be 1.
        Assert.Equal(0, selector.current3DObjectIndex);
        Assert.Equal(1, menu.Events("Freestyle Mode Hyundai Santa Fe"));
    }

    [Fact]
    public void The_online_button_opens_the_arena_behind_a_loading_page_titled_by_its_game_type()
    {
        menu.OpenMenu();
        menu.Tap("OnlineStart");

        Assert.Equal(["Online Mode", "Online Mode Hyundai Santa Fe"], menu.Run.Analytics.events.Where(e => e.StartsWith("Online", StringComparison.Ordinal)));
        var level = GameManager.instance.currentLevel!;
        Assert.Equal((7, "Online Arena", "online", "arena", 10000f), (level.id, level.name, level.gameType, level.scene, level.goodFinishTime));
        menu.Host.Step(2);
        Assert.Equal("ONLINE", MenuRun.Object("LoadingInnerTitle").GetComponent<TextMesh>()!.Text);
        Assert.Equal("", MenuRun.Object("LoadingDescription").GetComponent<TextMesh>()!.Text);
        menu.Host.RunUntil(() => menu.Scene == "arena", 100, "the arena loads");
    }

    [Fact]
    public void A_place_missing_from_the_game_is_told_on_the_loading_page_and_the_menu_comes_back()
    {
        menu.OpenMenu();
        menu.Tap("FreeModeStart");
        // The icon's name serves as the scene to load. No scene is registered as "nowhere", so the
        // load cannot succeed, while the tap still finds the icon under its new name.
        GameObject.Find("desert")!.Name = "nowhere";
        menu.Tap("nowhere");

        menu.Host.RunUntil(() => MenuRun.Object("LoadingDescription").GetComponent<TextMesh>()!.Text == MenuPageManager.unavailableDescription, 100, "the loading page says so");
        menu.Host.RunUntil(() => !MenuRun.Shown("LoadingPage"), 200, "the menu returns");
        Assert.Equal("menu", menu.Scene);
        // Input has to be given back together with the page, or the menu would be visible but
        // deaf.
        Assert.False(MenuInputManager.disableEvents);
    }

    [Fact]
    public void Only_the_first_finger_taps_and_a_tap_counts_where_the_finger_is_lifted()
    {
        menu.OpenMenu();
        var selector = MenuRun.Find<Menu3DObjectSelectorController>();
        var next = MenuRun.PointOf(MenuRun.Object("Next"));
        var prev = MenuRun.PointOf(MenuRun.Object("Prev"));

        // A second finger tapping "Next" while the first rests on the showroom does nothing.
        menu.Host.Input.Press(0, new System.Numerics.Vector2(640, 200));
        menu.Host.Step();
        menu.Host.Input.Press(1, next);
        menu.Host.Step();
        menu.Host.Input.Release(1);
        menu.Host.Step(2);
        Assert.Equal(0, selector.current3DObjectIndex);
        menu.Host.Input.Release(0);
        menu.Host.Step(20);

        // Down on "Next", lifted over "Prev": "Prev" is pressed.
        menu.Host.Input.Press(0, next);
        menu.Host.Step();
        menu.Host.Input.Move(0, prev);
        menu.Host.Step();
        menu.Host.Input.Release(0);
        menu.Host.Step();
        // "Prev" from index 0 wraps round to the last vehicle, 13. If the place of the press
        // counted instead of the place of the release, "Next" would have given 1.
        Assert.Equal(13, selector.current3DObjectIndex);
    }
}
