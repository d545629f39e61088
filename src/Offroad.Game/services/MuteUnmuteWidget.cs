using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;

namespace Offroad.Game.Services;

/// <summary>The pair of buttons that silences or restores all sound, music included; the choice stays on the device.</summary>
public sealed class MuteUnmuteWidget : UIElement
{
    public const string muteButtonName = "MuteUnmuteWidget_MuteButton";
    public const string unmuteButtonName = "MuteUnmuteWidget_UnmuteButton";

    private const string mutedKey = "sound_effects_is_muted";

    /// <summary>Shown while sound plays; pressing it mutes.</summary>
    public GameObject? muteButton { get; set; }

    /// <summary>Shown while muted; pressing it brings the sound back.</summary>
    public GameObject? unmuteButton { get; set; }

    /// <summary>Stored at once, and applied at once through the global audio pause.</summary>
    public static bool mute
    {
        get => Prefs.GetInt(mutedKey) == 1;
        set
        {
            Prefs.SetInt(mutedKey, value ? 1 : 0);
            Runtime.Current.Audio.Paused = value;
        }
    }

    public void setupMuteButtons()
    {
        var muted = mute;
        muteButton?.SetActive(!muted);
        unmuteButton?.SetActive(muted);
    }

    public override void notifyClickOnButton(string buttonName)
    {
        switch (buttonName)
        {
            case muteButtonName:
                mute = true;
                setupMuteButtons();
                break;
            case unmuteButtonName:
                mute = false;
                setupMuteButtons();
                // After unmuting, so that the click is heard.
                if (SoundEffects.instance is { } effects)
                    effects.playSound(effects.buttonClick2);
                break;
        }
    }

    /// <summary>The stored choice silences the game as soon as the widget exists.</summary>
    protected override void Awake()
    {
        mute = mute;
        setupMuteButtons();
    }

    protected override void Update()
    {
        var clicked = InputManager.clickedButton;
        if (clicked != muteButtonName && clicked != unmuteButtonName)
            return;
        notifyClickOnButton(clicked);
        InputManager.clickedButton = "";
    }
}
