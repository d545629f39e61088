/*
 * Works the settings page through taps and key presses on a running menu, then checks three places
 * for each change: what the page shows, what KeyBindings or the audio mix now uses, and what the
 * store holds. The constructor enters the bindings scope, opens the menu and taps the page open,
 * so each test starts with the page showing and default settings. Binding a control is a two-stage
 * affair: a click on a cell sets Page.awaited, and a later key or button on the matching device
 * ends the wait.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Hud.Settings;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Menu;

namespace Offroad.Game.Tests.Settings;

/// <summary>The settings page opened from the menu's main page, clicked as a player clicks it.</summary>
public sealed class MenuSettingsPageTests : IDisposable
{
    private readonly MenuRun menu = new();
    /// <summary>
    /// Held for the life of the test and disposed before the menu whose host it was entered with.
    /// </summary>
    private readonly Runtime.Scope entered;

    public MenuSettingsPageTests()
    {
        entered = TestBindings.enter(menu.Host);
        menu.OpenMenu();
        menu.Tap(SettingsPageScript.openButton);
    }

    public void Dispose()
    {
        entered.Dispose();
        menu.Dispose();
    }

    private static SettingsPageScript Page => MenuRun.Find<SettingsPageScript>();

    /// <summary>
    /// A control has one cell for each device, so both are needed to single one out.
    /// </summary>
    private static BindingCell Cell(string control, BindingDevice device) => Page.bindingCells.Single(c => c.control == control && c.device == device);

    [Fact]
    public void A_clicked_binding_waits_for_the_next_key_binds_it_and_marks_both_rows_of_a_conflict_until_a_reset()
    {
        Assert.True(Page.isOpen);
        // The tap only opens the wait; nothing is bound until the next key press.
        menu.Tap(SettingsPageScript.keyCellPrefix + ControlNames.reversePedal);
        Assert.Equal((ControlNames.reversePedal, BindingDevice.Keyboard), Page.awaited);
        Assert.True(KeyBindings.listening);
        Assert.True(MenuRun.Shown(SettingsPageScript.promptButton));

        TestBindings.press(menu.Host, 'W');
        // The new key replaces the control's whole keyboard list instead of joining it.
        Assert.Equal(['W'], KeyBindings.codesOf(ControlNames.reversePedal, BindingDevice.Keyboard));
        // The store keeps the key's code as text: 'W' is 87.
        Assert.Equal("87", menu.Run.Store.GetString("KeyBinding_" + ControlNames.reversePedal));
        Assert.False(MenuRun.Shown(SettingsPageScript.promptButton));
        Assert.Equal("W", Cell(ControlNames.reversePedal, BindingDevice.Keyboard).caption.Text);
        // W already belongs to the gas pedal by default, so both keyboard cells take the conflict
        // colour, not just the one changed last.
        Assert.Equal(SettingsPageScript.conflictColour, Cell(ControlNames.reversePedal, BindingDevice.Keyboard).panel.Color);
        Assert.Equal(SettingsPageScript.conflictColour, Cell(ControlNames.gasPedal, BindingDevice.Keyboard).panel.Color);
        // Conflicts are counted within a device, so the gas pedal's gamepad cell keeps its normal
        // colour.
        Assert.Equal(OverlayParts.buttonColour, Cell(ControlNames.gasPedal, BindingDevice.Gamepad).panel.Color);
        // The menu's own keys stay quiet until the key that bound has had time to come up.
        Assert.True(KeyBindings.listening);
        TestBindings.settle(menu.Host);
        Assert.False(KeyBindings.listening);

        menu.Tap(SettingsPageScript.resetButton);
        Assert.Equal("S / Down", Cell(ControlNames.reversePedal, BindingDevice.Keyboard).caption.Text);
        // Resetting gives the reverse pedal its own keys back, which ends the clash and must clear
        // the mark from both rows.
        Assert.All(Page.bindingCells, cell => Assert.Equal(OverlayParts.buttonColour, cell.panel.Color));
    }

    [Fact]
    public void A_gamepad_cell_binds_the_next_button_and_ignores_keys()
    {
        menu.Tap(SettingsPageScript.padCellPrefix + ControlNames.gasPedal);
        // A key press during a gamepad wait must neither bind nor end the wait.
        TestBindings.press(menu.Host, 'G');
        Assert.Equal(BindingDevice.Gamepad, Page.awaited?.device);

        menu.Host.Input.PressButton(12);
        menu.Host.Step();

        Assert.Equal([12], KeyBindings.codesOf(ControlNames.gasPedal, BindingDevice.Gamepad));
        // The two devices keep separate lists, so a new gamepad button leaves the default keys
        // alone.
        Assert.Equal(['W', 265], KeyBindings.codesOf(ControlNames.gasPedal, BindingDevice.Keyboard));
        Assert.Equal("B12", Cell(ControlNames.gasPedal, BindingDevice.Gamepad).caption.Text);
    }

    [Fact]
    public void Esc_or_a_click_on_the_prompt_gives_up_the_wait_and_binds_nothing_then_Esc_closes_the_page()
    {
        menu.Tap(SettingsPageScript.keyCellPrefix + ControlNames.gasPedal);
        // While a wait is on, Esc ends the wait only; the page stays open and takes a second Esc
        // to close.
        TestBindings.press(menu.Host, TestBindings.escape);
        Assert.Null(Page.awaited);
        Assert.True(Page.isOpen);

        menu.Tap(SettingsPageScript.keyCellPrefix + ControlNames.gasPedal);
        menu.Tap(SettingsPageScript.promptButton);
        Assert.Null(Page.awaited);
        // With the wait given up, G is an ordinary key and must not reach the gas pedal.
        TestBindings.press(menu.Host, 'G');
        TestBindings.settle(menu.Host);

        Assert.Equal(['W', 265], KeyBindings.codesOf(ControlNames.gasPedal, BindingDevice.Keyboard));
        // Even the default must not be written, since a stored entry would make the binding look
        // chosen.
        Assert.False(menu.Run.Store.HasKey("KeyBinding_" + ControlNames.gasPedal));
        Assert.False(KeyBindings.listening);
        Assert.True(Page.isOpen);

        // No wait is on and listening is off by now, so this Esc acts on the page itself.
        TestBindings.press(menu.Host, TestBindings.escape);
        Assert.False(Page.isOpen);
    }

    [Fact]
    public void A_key_down_in_the_frame_of_the_click_is_not_the_one_bound()
    {
        // No frame is stepped between the press and the tap, so the key is already going down as
        // the click is handled.
        menu.Host.Input.PressKey('K');
        menu.Tap(SettingsPageScript.keyCellPrefix + ControlNames.gasPedal);

        Assert.NotNull(Page.awaited);
        Assert.Equal(['W', 265], KeyBindings.codesOf(ControlNames.gasPedal, BindingDevice.Keyboard));
    }

    [Theory]
    [InlineData("Option_Display", "WindowFullScreen", "1")]
    [InlineData("Option_WindowSize", "WindowHeight", "800")]
    [InlineData("Option_VSync", "VSync", "1")]
    [InlineData("Option_FrameRateCap", "FrameRateCap", "30")]
    [InlineData("Option_ShowFps", "ShowFps", "1")]
    [InlineData("Option_ShowGhost", "ShowGhost", "0")]
    [InlineData("Option_SpeedUnits", "SpeedUnits", "MPH")]
    [InlineData("Option_Steering", "ControlType", "SWheel")]
    [InlineData("OptionDown_MasterVolume", SoundVolumes.masterKey, "0.9")]
    [InlineData("OptionUp_EffectsVolume", SoundVolumes.effectsKey, "1")]
    public void An_option_pressed_from_its_default_is_stored_and_shown(string button, string key, string stored)
    {
        // Matches the part after the prefix, so Option_, OptionDown_ and OptionUp_ buttons all
        // lead to their option's cell. The underscore keeps an id from matching the tail of a
        // longer one.
        var cell = Page.optionCells.Single(c => button.EndsWith("_" + c.option.id, StringComparison.Ordinal));
        var before = cell.value.Text;

        menu.Tap(button);

        var store = menu.Run.Store;
        // Some options are stored as strings and others as integers, so the integer is tried when
        // no string is found.
        Assert.Equal(stored, store.GetString(key) ?? store.GetInt(key)?.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(cell.option.value(), cell.value.Text);
        // The text must change for each row except the OptionUp_ one. Effects volume is already at
        // its top, so pressing up stores 1 but shows the same text.
        Assert.Equal(button.StartsWith("OptionUp_", StringComparison.Ordinal), before == cell.value.Text);
    }

    [Fact]
    public void Volumes_are_heard_at_once_by_group_and_stop_at_silence()
    {
        var mix = menu.Host.Runtime.Audio.Mix;
        menu.Tap("OptionDown_MusicVolume");
        menu.Tap("OptionDown_MasterVolume");
        // A group's gain is its own volume times the master: 0.9 * 0.9 = 0.81 for music, while the
        // untouched effects get the master's 0.9 alone.
        Assert.Equal(0.9f * 0.9f, mix.Gain(AudioGroup.Music), 1e-5f);
        Assert.Equal(0.9f, mix.Gain(AudioGroup.Effects), 1e-5f);

        // Ten presses of 0.1 go from 1 to silence; the two extra ones must not push the volume
        // below zero.
        for (var press = 0; press < 12; press++)
            menu.Tap("OptionDown_EffectsVolume");
        Assert.Equal(0f, mix.Effects);
        Assert.Equal("0%", Page.optionCells.Single(c => c.option.id == "EffectsVolume").value.Text);
        Assert.Equal(0f, SoundVolumes.effects);
    }

    [Fact]
    public void The_page_covers_the_menu_a_tap_on_a_button_behind_it_does_nothing_and_back_closes_it()
    {
        // A screen point is kept instead of a button name, so the very same spot is tapped with
        // the page open and again with it closed.
        var next = MenuRun.PointOf(MenuRun.Object("CarsPage").Transform.Find("Next")!.GameObject);
        var title = Title();
        menu.Tap(next);
        Assert.Equal(title, Title());

        menu.Tap(SettingsPageScript.backButton);
        Assert.False(Page.isOpen);
        menu.Tap(next);
        Assert.NotEqual(title, Title());
    }

    /// <summary>
    /// The selector's title changes when Next works, which makes it the sign of whether a tap got
    /// through.
    /// </summary>
    private static string Title() => MenuRun.Find<Menu3DObjectSelectorController>().title!.Text;
}
