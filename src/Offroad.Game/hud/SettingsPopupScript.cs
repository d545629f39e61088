/*
 * Runs the popup from init to close. The init method activates the object, refreshes its contents
 * and lands on the settings tab; Update then turns a tapped button's name into a tab switch, a
 * close or a sound toggle. Closing merely deactivates the object, and the close callback follows
 * from OnDisable. The nickname lives in the player model and the mute state in the mute widget;
 * the popup reads both and writes changes back.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Hud;

/// <summary>The settings popup: a settings tab with the nickname and the sound switch, and a flags tab.</summary>
public sealed class SettingsPopupScript : Behaviour
{
    public const string settingsTabButton = "SettingsTabButton";
    public const string flagsTabButton = "FlagsTabButton";
    public const string closeButton = "CloseSettingsButton";
    public const string muteButton = "SettingsMuteButton";

    public FlagListScript? flagListScript { get; set; }

    public GameObject? settingsContainer { get; set; }

    /// <summary>Highlight of the settings tab.</summary>
    public GameObject? settingsTab { get; set; }

    /// <summary>Highlight of the flags tab.</summary>
    public GameObject? flagsTab { get; set; }

    public TextInputField? nickInputField { get; set; }

    public SpriteImage? muteImage { get; set; }

    public Sprite? mutedSprite { get; set; }

    public Sprite? unmutedSprite { get; set; }

    /// <summary>Called whenever the popup is hidden.</summary>
    public Action? onCloseAction { get; set; }

    /// <summary>
    /// The callback replaces the one from the opening before, and null clears it. Opening also
    /// plays the click sound, because it goes through onOpenSettings.
    /// </summary>
    public void init(Action? callback)
    {
        onCloseAction = callback;
        GameObject.SetActive(true);
        flagListScript?.init();
        onOpenSettings();
        // Reloads the stored name on each opening, as it may have changed since the field was last
        // filled.
        if (nickInputField != null)
            nickInputField.text = PlayerModel.instance.nickName;
        showMuteState();
    }

    public void onOpenSettings()
    {
        playClick();
        flagsTab?.SetActive(false);
        settingsTab?.SetActive(true);
        flagListScript?.close();
        settingsContainer?.SetActive(true);
    }

    public void onOpenFlags()
    {
        playClick();
        flagsTab?.SetActive(true);
        settingsTab?.SetActive(false);
        flagListScript?.open();
        settingsContainer?.SetActive(false);
    }

    public void onClose() => GameObject.SetActive(false);

    /// <summary>Stores the typed nickname, cleaned; a name that cleans away to nothing leaves the stored one.</summary>
    public void onChangeName()
    {
        if (nickInputField == null)
            return;
        var name = NickNames.clean(nickInputField.text);
        if (name != "")
            PlayerModel.instance.nickName = name;
        // Runs in both cases: the field shows the cleaned name, or the stored one again after a
        // rejected entry. Setting the text does not raise onEndEdit, so this cannot call itself
        // again.
        nickInputField.text = PlayerModel.instance.nickName;
    }

    public void onMute()
    {
        // Flipped before the click and the icon, so both follow the new state.
        MuteUnmuteWidget.mute = !MuteUnmuteWidget.mute;
        playClick();
        showMuteState();
    }

    protected override void Update()
    {
        // Other names fall through, the nickname field's among them: that field watches for its
        // own taps.
        switch (InputManager.clickedButton)
        {
            case settingsTabButton:
                onOpenSettings();
                break;
            case flagsTabButton:
                onOpenFlags();
                break;
            case closeButton:
                onClose();
                break;
            case muteButton:
                onMute();
                break;
        }
    }

    protected override void OnDisable() => onCloseAction?.Invoke();

    private void showMuteState()
    {
        if (muteImage != null)
            muteImage.sprite = MuteUnmuteWidget.mute ? mutedSprite : unmutedSprite;
    }

    private static void playClick()
    {
        // Without a sound effects instance the click is skipped and the action still goes through.
        if (SoundEffects.instance is { } effects)
            effects.playSound(effects.buttonClick2);
    }
}
