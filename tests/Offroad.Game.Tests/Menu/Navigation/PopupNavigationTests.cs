/*
 * Checks the navigation commands inside a level, where the pause, settings and death popups take
 * the place of menu pages. OverlayRun plays a level, Keys sends the commands, and the results are
 * read from the popups, the settings and the recorded events. While driving nothing can be focused
 * and Back opens the pause menu; with popups open, Back closes the topmost one that allows it.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Tests.Hud;
using static Offroad.Engine.MenuCommand;

namespace Offroad.Game.Tests.Menu.Navigation;

public sealed class PopupNavigationTests : IDisposable
{
    private readonly OverlayRun run = new();

    public void Dispose() => run.Dispose();

    private GameHost host => run.Host;

    private static PopupMenuScript popups => OverlayRun.Popups;

    [Fact]
    public void While_driving_arrows_find_nothing_to_focus_and_Back_pauses_as_the_pause_control_does()
    {
        run.Play("Hyundai Santa Fe", 3);
        Keys.Press(host, Down, Up, Accept);
        Assert.Null(Keys.Focused);
        Assert.False(popups.pauseMenu!.ActiveSelf);

        Keys.Press(host, Back);
        Assert.True(popups.pauseMenu.ActiveSelf);
        Assert.Equal("ContinueButton", Keys.FocusedName);
        Keys.Press(host, Back);
        Assert.False(popups.pauseMenu.ActiveSelf);
        // Time must run again after Back, not just the menu be gone.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void On_the_pause_menu_arrows_move_by_place_and_Enter_chooses_as_a_tap_does()
    {
        // Starting from another control type makes the choice of the wheel below a real change.
        GameSettings.setControlType(controlType.LRButtons);
        run.Play("Hyundai Santa Fe", 3);
        run.Tap(ControlNames.pause);

        Keys.Press(host, Down);
        Assert.Equal("ContinueButton", Keys.FocusedName);
        Keys.Press(host, Down);
        Assert.Equal("WheelMode", Keys.FocusedName);
        Keys.Press(host, Right);
        Assert.Equal("GyroMode", Keys.FocusedName);
        // Left returns from "GyroMode" to "WheelMode", and Accept chooses it.
        Keys.Press(host, Left, Accept);
        Assert.Equal(controlType.SWheel, GameSettings.getControlType());
        Assert.Contains("Set SWheel", run.Events);

        Keys.Press(host, Down, Down, Left);
        Assert.Equal("SettingsButton", Keys.FocusedName);
        Keys.Press(host, Accept);
        Assert.True(OverlayRun.Shown(SettingsPopupScript.closeButton));

        // Back closes the popup on top, not the pause menu under it, and the focus comes back where it was.
        Keys.Press(host, Back);
        Assert.False(OverlayRun.Shown(SettingsPopupScript.closeButton));
        Assert.True(popups.pauseMenu!.ActiveSelf);
        Assert.Equal("SettingsButton", Keys.FocusedName);
    }

    [Fact]
    public void The_death_menu_focuses_retry_and_Enter_plays_the_level_again()
    {
        run.Play("Hyundai Santa Fe", 3);
        // Nothing takes the focus yet, but the rim is expected on the death menu later without
        // another arrow.
        Keys.Press(host, Down);
        run.Finish(() => OverlayRun.Manager.doDeathAction("CRASH..."), () => popups.deathMenu);
        host.Step();
        Assert.Equal("RetryButton", Keys.FocusedName);
        Assert.True(Keys.RimShown);

        // Unlike the pause menu, the death menu stays open on Back.
        Keys.Press(host, Back);
        Assert.True(popups.deathMenu!.ActiveSelf);
        // Right and Left cancel out, so Accept falls on "RetryButton" again.
        Keys.Press(host, Right, Left, Accept);
        Assert.Contains("Retry Level Hyundai Santa Fe 3", run.Events);
    }
}
