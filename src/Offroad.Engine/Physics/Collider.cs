using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Offroad.Engine;

/// <summary>
/// A collision volume. Under a Rigidbody (on this object or a parent) it adds its shape to that body,
/// placed where the collider sits relative to the body's object; with none above it, it makes a static
/// body of its own. It is in the physics world only while it is active and enabled. A trigger reports
/// overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in its local (scaled) space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The Rigidbody that carries this collider (the nearest enabled one on this object or above); null when static.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.CarrierOf(this);

    /// <summary>The body that holds the collider's shapes while it is enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Where the collider sits in its body's object frame, as last built (the centre-of-mass shift comes on top).</summary>
    internal Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Mesh and terrain colliders always make a static body of their own.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Volume of the unplaced shape, which weighs it in the body's centre of mass; zero for surfaces.</summary>
    internal abstract float Volume { get; }

    /// <summary>Makes the collider's shapes, moved into the body's frame by the placement.</summary>
    internal abstract void CreateShapes(Matrix4x4 placement, List<RigidBodyShape> into);

    protected internal sealed override void OnEnable() => Runtime.Current.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => Body?.Physics.RemoveCollider(this);

    /// <summary>Rebuilds the body that carries the collider after a change to its shape.</summary>
    protected void ShapeChanged() => Body?.Rebuild();

    /// <summary>Sets a size of the shape, which must be above zero; a real change rebuilds the body.</summary>
    protected void SetSize(ref float field, float value)
    {
        value = Positive(value, nameof(value));
        if (field == value)
            return;
        field = value;
        ShapeChanged();
    }

    internal static RigidBodyShape Place(RigidBodyShape shape, Matrix4x4 placement) =>
        placement.IsIdentity ? shape : new TransformedShape(shape, placement.Translation.ToJitter(), JitterMath.LinearPart(placement));

    internal static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite number above zero");
}
