using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Hud;

/// <summary>Opens the settings popup when its button, on the menu this sits on, is tapped.</summary>
public sealed class SettingsPopupOpener : Behaviour
{
    public const string buttonName = "SettingsButton";

    public SettingsPopupScript? popup { get; set; }

    protected override void Update()
    {
        if (InputManager.clickedButton == buttonName)
            popup?.init(null);
    }
}
