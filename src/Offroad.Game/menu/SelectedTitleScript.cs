using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Menu;

/// <summary>Shows the selected vehicle's name whenever its object is shown.</summary>
public sealed class SelectedTitleScript : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<TextMesh>() is { } text)
            text.Text = Registry.getSelectedVehicle();
    }
}
