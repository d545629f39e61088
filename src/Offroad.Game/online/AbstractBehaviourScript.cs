using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>What every networked vehicle behaviour holds: its health, the card's network view and the vehicle it drives.</summary>
public abstract class AbstractBehaviourScript : Behaviour
{
    public float health { get; set; } = 100;

    public NetworkView? kestrumView { get; protected set; }

    public GameObject? synchronisableObject { get; protected set; }

    public TextMesh? currentUI { get; set; }

    // The card goes, and the vehicle it drives with it.
    protected override void OnDestroy() => removeVehicle();

    protected virtual void removeVehicle() => Destroy(synchronisableObject);
}
