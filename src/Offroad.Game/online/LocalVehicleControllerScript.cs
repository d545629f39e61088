using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Online;

/// <summary>
/// On the local player's vehicle: remembers the zone of another vehicle it touched last and, when it rams
/// another player's vehicle, works out the damage it deals and sends it.
/// </summary>
public sealed class LocalVehicleControllerScript : Behaviour
{
    private const float impulseScale = 45000f;
    private const float maxDamage = 40f;

    public string? lastTriggerName { get; private set; }

    public Dictionary<string, float> layerDamage { get; } = [];

    protected override void OnTriggerEnter(Collider other) => lastTriggerName = other.GameObject.Name;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = (Component?)collision.Rigidbody ?? collision.Collider;
        if (other.GetComponentInParent<RemoteVehicleControllerScript>() is { } victim)
            victim.setDamage(calculateDamage(collision));
    }

    /// <summary>Damage from the impulse, scaled by the zone hit, the closing speed and the masses; 0 … 40.</summary>
    public float calculateDamage(Collision collision)
    {
        var impulse = collision.Impulse.Length();
        if (collision.GameObject.Layer != Layers.NameToLayer("Player"))
            return 0;
        var zone = lastTriggerName switch
        {
            "Middle" => 100f,
            "Back" => 250f,
            _ => 10f,
        };
        var own = GetComponent<Rigidbody>();
        var otherBody = collision.Rigidbody;
        if (own == null || otherBody == null)
            return 0;
        return damage(impulse, zone, own.Mass, own.Velocity, otherBody.Mass, otherBody.Velocity);
    }

    /// <summary>The damage formula on plain numbers: own mass and velocity, the other's, the impulse and the zone factor.</summary>
    public static float damage(float impulse, float zone, float ownMass, Vector3 ownVelocity, float otherMass, Vector3 otherVelocity)
    {
        var s = ownVelocity.Length();
        var projection = s > 0 ? Vector3.Dot(otherVelocity, ownVelocity) / (s * s) * ownVelocity : Vector3.Zero;
        var p = projection.Length();
        float closing;
        // The projection points the way the own vehicle goes when the lengths add up (to rounding).
        if ((projection + ownVelocity).Length() >= p + s - (1e-4f * (p + s + 1)))
            closing = s > p ? s - p : s;
        else
            closing = s < p ? s + p : p - s;
        if (p == 0 && closing == 0)
            return 0;
        var f1 = Math.Clamp(p / 25, 1, 1.5f);
        float f2;
        if (closing == 0)
            f2 = p > 0 ? 4 : 1;
        else
            f2 = p / closing is var ratio && ratio > 0 ? Math.Clamp(ratio * 1.5f, 1, 4) : 1;
        var f3 = Math.Clamp(otherMass / ownMass * 0.5f, 1, 1.5f);
        return Math.Clamp(impulse / impulseScale * zone * f1 * f2 * f3, 0, maxDamage);
    }

    /// <summary>The driver's-view anchor, emptied, where the vehicle's damage effects go.</summary>
    public Transform? getEffectParent()
    {
        var anchor = Transform.Find("DriverView");
        if (anchor == null)
            return null;
        foreach (var child in anchor.Children.ToList())
            Destroy(child.GameObject);
        return anchor;
    }
}
