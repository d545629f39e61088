using Offroad.Engine;

namespace Offroad.Game.Hud.Settings;

/// <summary>A key legend that is written each time it shows, so a key the player bound shows by its new name.</summary>
public sealed class KeyLegendText : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<TextMesh>() is { } text)
            text.Text = ControlTitles.keyLegend();
    }
}
