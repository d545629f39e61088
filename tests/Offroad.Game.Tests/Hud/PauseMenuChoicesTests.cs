/*
 * Drives the pause menu as a player would: a level is played, the pause control is tapped, and
 * then a choice is tapped by its control name. Results are checked in the settings, the store, the
 * recorded events and the position of the highlight. The settings popup is followed through
 * nickname, sound, tabs and closing, and the nickname cleaning rules are also tested on their own.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Hud;

/// <summary>The choices on the pause menu: steering, units, and the settings popup it opens.</summary>
public sealed class PauseMenuChoicesTests : IDisposable
{
    private readonly OverlayRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("LeftRightMode", controlType.LRButtons, "Set LRButtons", 0)]
    [InlineData("WheelMode", controlType.SWheel, "Set SWheel", 1)]
    [InlineData("GyroMode", controlType.Gyro, "Set Gyro", 2)]
    public void A_steering_choice_is_stored_reported_and_highlighted(string button, controlType chosen, string reported, int marker)
    {
        // Starts from a different control type, so the tap has to make a real change for the
        // assertions to pass.
        GameSettings.setControlType(chosen == controlType.Gyro ? controlType.LRButtons : controlType.Gyro);
        run.Play("Hyundai Santa Fe", 3);
        run.Tap(ControlNames.pause);

        run.Tap(button);
        // Gives the highlight time to reach the chosen option before its position is checked.
        run.Host.Step(20);

        Assert.Equal(chosen, GameSettings.getControlType());
        Assert.Equal(chosen.ToString(), run.Host.Runtime.Store.GetString("ControlType"));
        Assert.Single(run.Events, e => e.StartsWith("Set ", StringComparison.Ordinal));
        Assert.Equal(reported, run.Events.Single(e => e.StartsWith("Set ", StringComparison.Ordinal)));
        AssertHighlightBehind("controlType", marker);
    }

    [Theory]
    [InlineData("MPHButton", speedUnits.MPH, 0)]
    [InlineData("KMHButton", speedUnits.KMH, 1)]
    public void A_unit_choice_changes_the_units_at_once_without_an_event(string button, speedUnits chosen, int marker)
    {
        GameSettings.setSpeedUnits(chosen == speedUnits.KMH ? speedUnits.MPH : speedUnits.KMH);
        run.Play("Hyundai Santa Fe", 3);
        run.Tap(ControlNames.pause);
        var eventsBefore = run.Events.Count;

        // The press is done by hand because Tap would run a second frame, and the units must
        // already have changed after the first.
        run.Host.Input.Press(9, OnScreenControls.screenPointOf(button)!.Value);
        run.Host.Step();
        Assert.Equal(chosen, GameSettings.getSpeedUnits());
        run.Host.Input.Release(9);
        run.Host.Step(20);

        Assert.Equal(eventsBefore, run.Events.Count);
        AssertHighlightBehind("speedUnits", marker);
    }

    [Fact]
    public void The_settings_popup_keeps_a_cleaned_nickname_and_switches_tabs_and_sound()
    {
        run.Play("Hyundai Santa Fe", 3);
        run.Tap(ControlNames.pause);
        run.Tap(SettingsPopupOpener.buttonName);
        var popup = GameObject.FindAll<SettingsPopupScript>().Single();
        Assert.StartsWith("Capitain ", popup.nickInputField!.text, StringComparison.Ordinal);
        Assert.True(popup.settingsContainer!.ActiveSelf);
        Assert.True(popup.settingsTab!.ActiveSelf);
        Assert.False(popup.flagListScript!.GameObject.ActiveSelf);
        Assert.False(OverlayRun.Shown("ContinueButton"), "the pause menu's own buttons step aside under the popup");

        run.Tap(SettingsPopup.nickFieldName);
        var field = TextInputField.focused;
        Assert.Same(popup.nickInputField, field);
        field!.text = "";
        // The tags and the tab go, the leading spaces are trimmed, and the rest is cut to 24
        // characters: "DuneRider With A Very Lo". Trimming comes before the cut, or the two spaces
        // would use up part of the limit.
        field.type("  <b>Dune</b>\tRider With A Very Long Name Indeed");
        field.endEdit();
        Assert.Equal("DuneRider With A Very Lo", PlayerModel.instance.nickName);
        Assert.Equal("DuneRider With A Very Lo", run.Host.Runtime.Store.GetString("Player_Nickname"));
        Assert.Equal("DuneRider With A Very Lo", popup.nickInputField.text);

        run.Tap(SettingsPopupScript.muteButton);
        Assert.True(MuteUnmuteWidget.mute);
        Assert.True(run.Host.Runtime.Audio.Paused);
        Assert.Same(popup.mutedSprite, popup.muteImage!.sprite);

        run.Tap(SettingsPopupScript.flagsTabButton);
        Assert.True(popup.flagListScript.GameObject.ActiveSelf);
        Assert.False(popup.settingsContainer.ActiveSelf);
        Assert.True(popup.flagsTab!.ActiveSelf);
        Assert.False(popup.settingsTab.ActiveSelf);
        Assert.Equal(FlagPictures.names.Count(), popup.flagListScript.items.Count());

        var closed = 0;
        popup.onCloseAction = () => closed++;
        run.Tap(SettingsPopupScript.closeButton);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, closed);
        Assert.True(OverlayRun.Shown("ContinueButton"));
    }

    /// <summary>
    /// The last case has 23 letters and a car emoji that takes two UTF-16 units, 25 in total.
    /// Cutting at 24 would leave half a surrogate pair, so the whole emoji is dropped and 23
    /// characters remain.
    /// </summary>
    [Theory]
    [InlineData("Racer", "Racer")]
    [InlineData("<color=red>Red</color> Baron", "Red Baron")]
    [InlineData("tab\there\u0007bell\nline", "tabherebellline")]
    [InlineData("   ", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("abcdefghijklmnopqrstuvw\U0001F697", "abcdefghijklmnopqrstuvw")]
    public void Nicknames_lose_markup_and_control_characters_and_stop_at_24(string typed, string kept) =>
        Assert.Equal(kept, NickNames.clean(typed));

    [Fact]
    public void A_nickname_that_cleans_away_to_nothing_keeps_the_stored_one()
    {
        run.Play("Hyundai Santa Fe", 3);
        PlayerModel.instance.nickName = "Keeper";
        run.Tap(ControlNames.pause);
        run.Tap(SettingsPopupOpener.buttonName);
        var popup = GameObject.FindAll<SettingsPopupScript>().Single();

        // Markup alone cleans to an empty string. The stored name then stays, and the field is set
        // back to it so that screen and profile agree.
        popup.nickInputField!.text = "<i></i>";
        popup.onChangeName();

        Assert.Equal("Keeper", PlayerModel.instance.nickName);
        Assert.Equal("Keeper", popup.nickInputField.text);
    }

    /// <summary>
    /// The marker is an index into the selector's options. The highlight belongs one unit further
    /// along z than its option, and a small tolerance allows for rounding in its position.
    /// </summary>
    private static void AssertHighlightBehind(string type, int marker)
    {
        var selector = GameObject.FindAll<OptionSelectorScript>().Single(s => s.type == type);
        var target = selector.options[marker].Position + Vector3.UnitZ;
        Assert.True(Vector3.Distance(target, selector.Transform.Position) < 0.001f, $"the highlight is at {selector.Transform.Position}, not {target}");
    }
}
