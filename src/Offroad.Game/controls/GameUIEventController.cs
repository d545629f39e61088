using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>Pedal operations that interface events can be bound to; the next input pass clears what they set.</summary>
public sealed class GameUIEventController : Behaviour
{
    public void gasPedal()
    {
        Runtime.Current.Log.Info("gas");
        InputManager.gasPedal = true;
    }

    public void reversePedal()
    {
        Runtime.Current.Log.Info("reverse");
        InputManager.reversePedal = true;
    }
}
