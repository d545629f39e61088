using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>Deep water: driving into it ends the level.</summary>
public sealed class WaterScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerLayer.holds(other))
            GameManager.instance.doDeathAction("CRASH...");
    }
}
