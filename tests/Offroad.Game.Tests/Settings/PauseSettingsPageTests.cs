/*
 * Opens the settings page from a paused level and checks how it shares the screen and the keys
 * with the pause popup. The constructor enters the bindings scope and starts a level; the tests
 * then pause, open the page and change a binding, or leave the pause while a key is still awaited.
 * The last test leaves the page aside and switches the frame rate read-out directly through
 * DesktopSettings, then checks its place on the level's display.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Hud.Settings;
using Offroad.Game.Tests.Hud;

namespace Offroad.Game.Tests.Settings;

/// <summary>The settings page opened from the pause popup of a level, and what it changes on the level's display.</summary>
public sealed class PauseSettingsPageTests : IDisposable
{
    private readonly OverlayRun run = new();
    private readonly Runtime.Scope entered;

    public PauseSettingsPageTests()
    {
        entered = TestBindings.enter(run.Host);
        run.Play("Hyundai Santa Fe", 3);
    }

    public void Dispose()
    {
        entered.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// Inactive objects are included so that isOpen can still be asked once the page is closed.
    /// </summary>
    private static SettingsPageScript Page => GameObject.FindAll<SettingsPageScript>(includeInactive: true).Single();

    /// <summary>
    /// Read afresh on each use, since the text is rewritten when a binding changes.
    /// </summary>
    private static string Legend => GameObject.Find("KeyLegend")!.GetComponent<TextMesh>()!.Text;

    [Fact]
    public void The_page_covers_the_pause_popup_hides_its_resume_control_while_a_key_is_awaited_and_the_legend_shows_the_new_key()
    {
        run.Tap(ControlNames.pause);
        Assert.Contains("W/Up gas", Legend, StringComparison.Ordinal);
        run.Tap(SettingsPageScript.openButton);
        Assert.True(Page.isOpen);
        Assert.False(OverlayRun.Shown("PauseContent"));

        run.Tap(SettingsPageScript.keyCellPrefix + ControlNames.gasPedal);
        // The awaited key may be the pause key: it must not also resume the game.
        Assert.Null(OnScreenControls.screenPointOf(ControlNames.pause));
        TestBindings.press(run.Host, 'G');
        TestBindings.settle(run.Host);
        // The control's return shows that it was hidden for the wait only, not for as long as the
        // page is open.
        Assert.NotNull(OnScreenControls.screenPointOf(ControlNames.pause));
        Assert.True(InputManager.pause);

        run.Tap(SettingsPageScript.backButton);
        Assert.False(Page.isOpen);
        // The popup's content is looked for one frame after the page has closed.
        run.Host.Step();
        Assert.True(OverlayRun.Shown("PauseContent"));
        // G stands alone because it replaced both W and Up; the other controls keep their
        // defaults.
        Assert.Equal("G gas   S/Down reverse\nEsc pause   Q/E tilt", Legend);
    }

    [Fact]
    public void Leaving_the_pause_popup_closes_the_page_and_gives_up_a_wait()
    {
        run.Tap(ControlNames.pause);
        run.Tap(SettingsPageScript.openButton);
        run.Tap(SettingsPageScript.padCellPrefix + ControlNames.reversePedal);
        Assert.True(KeyBindings.listening);

        // Ends the pause from outside the page, with a gamepad wait still running, so the page has
        // to clean up without its back button.
        InputManager.pause = false;
        run.Host.Step(2);

        Assert.False(Page.isOpen);
        Assert.False(KeyBindings.listening);
        // Pausing again must show the plain popup, with neither the page nor the hidden pause
        // control left over from last time.
        run.Tap(ControlNames.pause);
        Assert.False(Page.isOpen);
        Assert.NotNull(OnScreenControls.screenPointOf(ControlNames.pause));
    }

    [Fact]
    public void The_frame_rate_shows_on_a_plate_in_the_top_right_corner_clear_of_the_controls_only_while_asked()
    {
        var readOut = GameObject.Find("PerformanceUtil")!.GetComponent<TextMesh>()!;
        // As many steps as in the switched-on case below, so the empty text is not just a read-out
        // that had no time to update.
        run.Host.Step(40);
        Assert.Equal("", readOut.Text);

        DesktopSettings.showFps = true;
        run.Host.Step(40);
        Assert.StartsWith("FPS: ", readOut.Text, StringComparison.Ordinal);
        Assert.NotEqual(Color.Clear, readOut.Backing);
        var camera = GameObject.Find(ControlNames.uiCamera)!.GetComponent<Camera>()!;
        var at = camera.WorldToScreenPoint(readOut.Transform.Position);
        // The right 15 percent and the top quarter of the screen; screen Y grows upwards here.
        Assert.InRange(at.X, Screen.Width * 0.85f, Screen.Width);
        Assert.InRange(at.Y, Screen.Height * 0.75f, Screen.Height);
        foreach (var control in new[] { ControlNames.switchCamera, ControlNames.refreshButton })
        {
            // Only the vertical distance is measured: on a screen 1000 high, the centres must be
            // more than 65 apart.
            var point = camera.WorldToScreenPoint(GameObject.Find(control)!.Transform.Position);
            // Half the control's 0.11 and a half line of text apart, at the least.
            Assert.True(MathF.Abs(point.Y - at.Y) > Screen.Height * 0.065f, $"{control} is clear of the read-out");
        }

        DesktopSettings.showFps = false;
        // A single step is enough here: switching off clears the text at once, without waiting for
        // the next measurement.
        run.Host.Step();
        Assert.Equal("", readOut.Text);
    }
}
