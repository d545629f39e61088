using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// A simulated body. The colliders on its object and below it make its shape; after each physics step
/// its object gets the body's pose, and an object moved by code between steps moves the body. Bodies
/// never sleep. Forces added during a step act over that physics step, then are cleared.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private Vector3? centerOfMass;
    private bool isKinematic;
    private bool useGravity = true;
    private float linearDamping;
    private float angularDamping = 0.05f;

    // Kept while there is no body (the object inactive, the component disabled).
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body { get; set; }

    internal Vector3 PendingForce { get; private set; }

    internal Vector3 PendingTorque { get; private set; }

    /// <summary>Kilograms; spread over the solid colliders by their volume.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = Collider.Positive(value, nameof(value));
            Body?.ApplyMass();
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? velocity;
        set
        {
            velocity = value;
            if (Body != null)
                Body.Velocity = value;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body != null)
                Body.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Offset of the centre of mass from the object's origin, in its local frame. Until it is set it is
    /// the volume centre of the solid colliders.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass ?? Body?.CenterOfMass ?? Vector3.Zero;
        set
        {
            centerOfMass = value;
            Body?.Rebuild();
        }
    }

    internal Vector3? ExplicitCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>A kinematic body moves only as code moves it (or by its velocity) and pushes dynamic bodies aside.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Body?.ApplyMotionSettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Body?.ApplyMotionSettings();
        }
    }

    /// <summary>Loss of linear velocity per second: each step divides it by 1 + damping × step.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = NotNegative(value);
            Body?.ApplyMotionSettings();
        }
    }

    /// <summary>Loss of angular velocity per second, like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = NotNegative(value);
            Body?.ApplyMotionSettings();
        }
    }

    /// <summary>Pushes at the centre of mass, in newtons, in world axes, for this physics step; nothing while out of the world.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body != null)
            PendingForce += force;
    }

    /// <summary>Pushes at a world point: the force, plus the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body == null)
            return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Turns about world axes, in newton-metres, for this physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body != null)
            PendingTorque += torque;
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Puts the object and its body at a pose at once; velocities stay as they are.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Body?.SyncFromTransform();
    }

    internal void ClearForces()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
    }

    /// <summary>Keeps the body's motion when it leaves the world, for when it comes back.</summary>
    internal void KeepMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal (Vector3 Linear, Vector3 Angular) KeptMotion => (velocity, angularVelocity);

    protected internal override void OnEnable() => Runtime.Current.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => Body?.Physics.RemoveRigidbody(this);

    private static float NotNegative(float value) =>
        value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "must be a finite number, zero or above");
}
