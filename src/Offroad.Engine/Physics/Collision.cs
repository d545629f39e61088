using System.Numerics;

namespace Offroad.Engine;

/// <summary>What a behaviour learns of a collision: the other side, and what the step did at the contact.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Rigidbody? otherBody, Vector3 impulse, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        Impulse = impulse;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; }

    public GameObject GameObject => Collider.GameObject;

    /// <summary>Total impulse the contact gave this side during the step, in N·s (zero on exit).</summary>
    public Vector3 Impulse { get; }

    /// <summary>The contact points of the step's last solve (none on exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>The other body's velocity relative to this one's, taken before the step that made or broke the contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
