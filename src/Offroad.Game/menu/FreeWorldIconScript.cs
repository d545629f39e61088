using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Menu;

/// <summary>A free-ride icon, named by the scene it opens: a tap starts the free ride there.</summary>
public sealed class FreeWorldIconScript : UIElement
{
    private const int freeRide = 6;

    public override void Click()
    {
        var effects = SoundEffects.instance;
        effects?.playSound(effects.buttonClick2);
        NativeController.trackEvent("Free Mode " + Registry.getSelectedVehicle());
        NativeController.trackEvent("Free World " + GameObject.Name);
        if (Levels.instance.getByIndex(freeRide) is { } level)
            level.scene = GameObject.Name;
        MenuPageManager.openGame(freeRide);
    }
}
