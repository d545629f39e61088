/*
 * Drives the menu with navigation commands instead of a finger and checks where the focus goes,
 * when its rim shows and that Accept does what a tap would. Keys.Press sends one command and steps
 * three frames, because a command is carried out as a tap that must begin and end before the
 * result can be read. The focus outlives the rim: pointer or touch hides the rim only, and the
 * next arrow brings it back. What lies on top, such as a services screen or an advert, holds the
 * focus until it closes.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Menu.Navigation;
using Offroad.Game.Platform;
using Offroad.Game.Play;
using static Offroad.Engine.MenuCommand;

namespace Offroad.Game.Tests.Menu.Navigation;

public sealed class MenuNavigationTests : IDisposable
{
    private readonly MenuRun menu = new();

    public void Dispose() => menu.Dispose();

    private GameHost host => menu.Host;

    private static Menu3DObjectSelectorController selector => MenuRun.Find<Menu3DObjectSelectorController>();

    [Fact]
    public void The_first_arrow_shows_the_focus_on_play_and_the_mouse_hides_it_where_it_was()
    {
        menu.OpenMenu();
        Assert.False(Keys.RimShown);

        // The first arrow only reveals the focus on the page's main button; it takes a second one
        // to move it, here up to "OnlineStart".
        Keys.Press(host, Down);
        Assert.Equal("NextToLevels", Keys.FocusedName);
        Assert.True(Keys.RimShown);

        Keys.Press(host, Up);
        Assert.Equal("OnlineStart", Keys.FocusedName);
        host.Input.MovePointer();
        host.Step();
        Assert.False(Keys.RimShown);

        // With the rim hidden this arrow again only reveals, so the focus is still on
        // "OnlineStart" and not on the button above it.
        Keys.Press(host, Up);
        Assert.Equal("OnlineStart", Keys.FocusedName);
        Assert.True(Keys.RimShown);
        menu.Tap(MenuRun.PointOf(MenuRun.Object("Title")));
        Assert.False(Keys.RimShown);

        // Enter on an unseen focus is the main action, not the button the focus was left on.
        Keys.Press(host, Accept);
        Assert.True(MenuRun.Shown("LevelsPage"));
        Assert.False(MenuInputManager.disableEvents);
    }

    [Fact]
    public void On_the_showroom_Left_and_Right_turn_the_vehicles_and_Up_and_Down_reach_every_button()
    {
        menu.OpenMenu();
        Keys.Press(host, Right);
        Assert.Equal(1, selector.current3DObjectIndex);
        // From index 1 the first Left gives 0 and the second wraps to 13, the last vehicle.
        Keys.Press(host, Left, Left);
        Assert.Equal(13, selector.current3DObjectIndex);
        Assert.Equal("Porche Cayene", Registry.getSelectedVehicle());
        // Back to index 0, so that the check at the end can tell whether Up ever turned the
        // vehicles.
        Keys.Press(host, Right);

        Keys.Press(host, Down);
        var seen = new HashSet<string>();
        // Twenty steps are more than the eight buttons looked for, and the set swallows repeats.
        // The name is read before each press, so the starting button counts too; other buttons may
        // turn up without failing the test.
        for (var i = 0; i < 20; i++)
        {
            seen.Add(Keys.FocusedName!);
            Keys.Press(host, Up);
        }

        string[] buttons = ["NextToLevels", "OnlineStart", "FreestyleModeStart", "FreeModeStart", "Prev", "Next", "Leaderboard", "Achievements"];
        Assert.Superset(buttons.ToHashSet(), seen);
        Assert.Equal(0, selector.current3DObjectIndex);
    }

    [Fact]
    public void Enter_opens_the_tiles_with_the_first_focused_arrows_move_by_place_and_Esc_goes_back_to_play()
    {
        menu.OpenMenu();
        Keys.Press(host, Accept);
        Assert.True(MenuRun.Shown("LevelsPage"));
        Assert.Equal("0", Keys.FocusedName);

        // Tiles stand in rows of three: Right steps along the row, Down to the tile below.
        Keys.Press(host, Right);
        Assert.Equal("1", Keys.FocusedName);
        Keys.Press(host, Down);
        Assert.Equal("4", Keys.FocusedName);
        Keys.Press(host, Left);
        Assert.Equal("3", Keys.FocusedName);

        Keys.Press(host, Back);
        Assert.True(MenuRun.Shown("CarsPage"));
        Assert.False(MenuRun.Shown("LevelsPage"));
        Assert.Equal("NextToLevels", Keys.FocusedName);
    }

    [Fact]
    public void Enter_on_a_tile_starts_its_mission_as_a_tap_does_and_a_locked_one_stays_shut()
    {
        menu.OpenMenu();
        // Accept opens the tiles on "0", Right moves to "1", and the last Accept falls on that
        // locked tile, so no mission starts and input stays enabled.
        Keys.Press(host, Accept, Right, Accept);
        Assert.False(MenuInputManager.disableEvents);

        Keys.Press(host, Left, Accept);
        Assert.True(MenuInputManager.disableEvents);
        Assert.Equal(0, GameManager.instance.currentLevel!.id);
        host.RunUntil(() => menu.Scene != "menu", 200, "the mission loads");
        Assert.Equal(GameManager.instance.currentLevel!.scene, menu.Scene);
    }

    [Fact]
    public void A_key_press_gives_the_same_events_and_store_writes_as_a_tap()
    {
        var tapped = new MenuRun();
        tapped.OpenMenu();
        tapped.Tap("FreeModeStart");
        tapped.Tap("winter");
        // Events are copied and the stored name is read before the run is disposed, so the
        // comparison below rests on values of its own.
        var (events, stored) = (tapped.Run.Analytics.events.ToList(), tapped.Run.Store.GetString("Memory_SelectedVehicleName"));
        tapped.Dispose();

        menu.OpenMenu();
        Keys.Press(host, Down);
        // Down has only revealed the focus on "NextToLevels"; from there Up climbs to the free
        // mode button. These moves must record no event, or the two lists would differ.
        while (Keys.FocusedName != "FreeModeStart")
            Keys.Press(host, Up);
        Keys.Press(host, Accept);
        Assert.Equal("forest", Keys.FocusedName);
        Keys.Press(host, Down, Right, Accept);

        Assert.Equal(events, menu.Run.Analytics.events);
        Assert.Equal(stored, menu.Run.Store.GetString("Memory_SelectedVehicleName"));
        Assert.Equal("winter", Levels.instance.getByIndex(6)!.scene);
    }

    [Fact]
    public void A_services_screen_takes_the_focus_on_its_close_button_and_Esc_closes_it()
    {
        menu.OpenMenu();
        Keys.Press(host, Down);
        while (Keys.FocusedName != "Leaderboard")
            Keys.Press(host, Up);
        Keys.Press(host, Accept);
        host.Step();
        Assert.True(MenuRun.Shown("LeaderboardPage"));
        Assert.Equal("ServicesClose", Keys.FocusedName);

        // Only the close button is on top: arrows stay on it, and PLAY behind takes nothing.
        Keys.Press(host, Down, Left, Accept);
        Assert.False(MenuRun.Shown("LeaderboardPage"));
        Assert.False(MenuRun.Shown("LevelsPage"));

        // Closing gave the focus back to "Leaderboard", so Accept alone opens the screen again,
        // this time to be closed by Back.
        Keys.Press(host, Accept);
        host.Step();
        Assert.True(MenuRun.Shown("LeaderboardPage"));
        Keys.Press(host, Back);
        host.Step();
        Assert.False(MenuRun.Shown("LeaderboardPage"));
        Assert.Equal("Leaderboard", Keys.FocusedName);
    }

    [Fact]
    public void While_the_settings_wait_for_a_key_no_command_moves_acts_or_goes_back_even_in_the_frame_the_wait_ends()
    {
        menu.OpenMenu();
        Keys.Press(host, Accept);
        Assert.True(MenuRun.Shown("LevelsPage"));

        KeyBindings.listening = true;
        // Without the wait these would move to tile "1", press it in vain as it is locked, and
        // return to the showroom; the page and the focus checked below rule that out.
        Keys.Press(host, Right, Accept, Back);
        // This Back is taken in while the wait is still on. Ending the wait afterwards must not
        // bring it to life in the frames that follow.
        host.Input.PressMenuCommand(Back);
        host.Step();
        KeyBindings.listening = false;
        host.Step(3);
        Assert.True(MenuRun.Shown("LevelsPage"));
        Assert.False(MenuInputManager.disableEvents);
        Assert.Equal("0", Keys.FocusedName);

        // The same command works once the wait is over, which shows the earlier ones were held off
        // by the wait and not by the page.
        Keys.Press(host, Back);
        Assert.False(MenuRun.Shown("LevelsPage"));
    }

    [Fact]
    public void The_advert_card_takes_the_focus_and_Esc_closes_it()
    {
        menu.OpenMenu();
        Keys.Press(host, Accept);
        ((HouseAdverts)GamePlatform.current.advertising).showInterstitial();
        host.Step(2);
        Assert.True(MenuRun.Shown("AdvertCard"));
        Assert.Equal("AdvertClose", Keys.FocusedName);

        Keys.Press(host, Back);
        host.Step();
        Assert.False(MenuRun.Shown("AdvertCard"));
        // The focus returns to the tile it was on when the card came up.
        Assert.Equal("0", Keys.FocusedName);
    }
}
