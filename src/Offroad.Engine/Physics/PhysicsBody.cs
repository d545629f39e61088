using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Offroad.Engine;

/// <summary>
/// One Jitter body and the colliders whose shapes it holds: a Rigidbody's (dynamic or kinematic), or
/// the static body of a lone collider. Jitter puts a body's origin at its centre of mass, so the body
/// sits at the owner's pose shifted by the centre of mass and its shapes are shifted back by it.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBodyShape> shapeBuffer = [];
    private Vector3 syncedPosition;
    private Quaternion syncedRotation;

    public PhysicsBody(PhysicsWorld physics, Transform owner, Rigidbody? rigidbody)
    {
        Physics = physics;
        Owner = owner;
        Rigidbody = rigidbody;
        Jitter = physics.Jitter.CreateRigidBody();
        Jitter.Tag = this;
        if (rigidbody == null)
            Jitter.MotionType = MotionType.Static;
        else
            ApplyMotionSettings();
    }

    public PhysicsWorld Physics { get; }

    /// <summary>The transform whose pose the body carries: the Rigidbody's, or the lone collider's.</summary>
    public Transform Owner { get; }

    /// <summary>Null for a static body.</summary>
    public Rigidbody? Rigidbody { get; }

    public JitterBody Jitter { get; }

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>In the owner's local frame; zero for static bodies.</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>Linear velocity when the current physics step began; zero for static bodies.</summary>
    public Vector3 VelocityBeforeStep { get; private set; }

    public Vector3 Velocity
    {
        get => Jitter.Velocity.ToNumerics();
        set => Jitter.Velocity = value.ToJitter();
    }

    public Vector3 AngularVelocity
    {
        get => Jitter.AngularVelocity.ToNumerics();
        set => Jitter.AngularVelocity = value.ToJitter();
    }

    public void Add(Collider collider)
    {
        // Creation order, so that a body built in any order of attachment comes out the same.
        var index = colliders.FindIndex(c => c.Sequence > collider.Sequence);
        colliders.Insert(index < 0 ? colliders.Count : index, collider);
        collider.Body = this;
    }

    public void Remove(Collider collider)
    {
        colliders.Remove(collider);
        Release(collider);
    }

    /// <summary>Takes the body out of the world; its colliders are left unattached.</summary>
    public void Destroy()
    {
        foreach (var collider in colliders)
            Release(collider);
        colliders.Clear();
        Physics.Jitter.Remove(Jitter);
    }

    /// <summary>Makes every shape anew from the colliders as they are now, with the mass spread over them.</summary>
    public void Rebuild()
    {
        foreach (var collider in colliders)
        {
            Physics.ForgetShapes(collider);
            collider.Shapes.Clear();
            collider.Placement = PlacementOf(collider);
        }

        Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        CenterOfMass = Rigidbody == null ? Vector3.Zero : Rigidbody.ExplicitCenterOfMass ?? VolumeCentre();
        // The pose goes first: shapes added to a posed body enter the tree where they belong.
        WritePose(Owner.Position, Owner.Rotation);

        var shift = Matrix4x4.CreateTranslation(-CenterOfMass);
        shapeBuffer.Clear();
        foreach (var collider in colliders)
        {
            collider.CreateShapes(collider.Placement * shift, collider.Shapes);
            Physics.RememberShapes(collider);
            shapeBuffer.AddRange(collider.Shapes);
        }

        if (shapeBuffer.Count > 0)
            Jitter.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        if (Rigidbody == null)
        {
            // Jitter would check a static body's shapes for movement every step, milliseconds on a terrain;
            // moving the body by code still updates them in the tree.
            foreach (var shape in shapeBuffer)
                Physics.Jitter.DynamicTree.DeactivateProxy(shape);
        }
        else
        {
            ApplyMass();
        }

        shapeBuffer.Clear();
    }

    /// <summary>Rebuilds when a collider moved against the owner or changed scale since the last build.</summary>
    public void RebuildIfMoved()
    {
        foreach (var collider in colliders)
        {
            if (PlacementOf(collider) == collider.Placement)
                continue;
            Rebuild();
            return;
        }
    }

    /// <summary>Mass from the Rigidbody, inertia from the solid shapes at even density.</summary>
    public void ApplyMass()
    {
        var mass = Rigidbody!.Mass;
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger)
                continue;
            foreach (var shape in collider.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                unitMass += shapeMass;
            }
        }

        inertia = unitMass > 0 ? JSymmetricMatrix.Multiply(inertia, mass / unitMass) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        Jitter.SetMassInertia(inertia, mass, setAsInverse: false);
    }

    public void ApplyMotionSettings()
    {
        var rigidbody = Rigidbody!;
        // A change of motion type wakes the body and drops its pending forces: only when it changes.
        var motion = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType != motion)
            Jitter.MotionType = motion;
        Jitter.AffectedByGravity = rigidbody.UseGravity;
        Jitter.Damping = (StepFraction(rigidbody.LinearDamping), StepFraction(rigidbody.AngularDamping));
    }

    /// <summary>Moves the body to its owner when code moved the owner since the last sync.</summary>
    public void SyncFromTransform()
    {
        var position = Owner.Position;
        var rotation = Owner.Rotation;
        if (position == syncedPosition && rotation == syncedRotation)
            return;
        WritePose(position, rotation);
    }

    /// <summary>After a step: the owner takes the body's pose.</summary>
    public void SyncToTransform()
    {
        if (Rigidbody == null)
            return;
        var rotation = Jitter.Orientation.ToNumerics();
        Owner.SetPositionAndRotation(Jitter.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation), rotation);
        // Read back, so that a parent's rounding does not look like a move by code next step.
        syncedPosition = Owner.Position;
        syncedRotation = Owner.Rotation;
    }

    public void BeginStep() => VelocityBeforeStep = Rigidbody == null ? Vector3.Zero : Velocity;

    /// <summary>The Rigidbody's forces of this step, given as velocity changes over one world step.</summary>
    public void ApplyForces(float seconds)
    {
        var rigidbody = Rigidbody!;
        if (rigidbody.IsKinematic || (rigidbody.PendingForce == Vector3.Zero && rigidbody.PendingTorque == Vector3.Zero))
            return;
        Velocity += rigidbody.PendingForce * (seconds / rigidbody.Mass);
        var torqueImpulse = (rigidbody.PendingTorque * seconds).ToJitter();
        var inverseInertia = Jitter.Data.InverseInertiaWorld;
        AngularVelocity += JVector.Transform(torqueImpulse, inverseInertia).ToNumerics();
    }

    private void WritePose(Vector3 position, Quaternion rotation)
    {
        var unit = Quaternion.Normalize(rotation);
        Jitter.Orientation = unit.ToJitter();
        Jitter.Position = (position + Vector3.Transform(CenterOfMass, unit)).ToJitter();
        syncedPosition = position;
        syncedRotation = rotation;
    }

    private void Release(Collider collider)
    {
        Physics.ForgetShapes(collider);
        collider.Shapes.Clear();
        collider.Body = null;
    }

    /// <summary>Volume-weighted centre of the solid colliders, in the owner's frame.</summary>
    private Vector3 VolumeCentre()
    {
        var sum = Vector3.Zero;
        var volume = 0f;
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger)
                continue;
            var placedVolume = collider.Volume * MathF.Abs(collider.Placement.GetDeterminant());
            sum += collider.Placement.Translation * placedVolume;
            volume += placedVolume;
        }

        return volume > 0 ? sum / volume : Vector3.Zero;
    }

    /// <summary>
    /// From the collider's space into the owner's: its centre, the local transforms between them, and the
    /// owner's own scale. Built from local transforms so that a collider on the owner stays exact.
    /// </summary>
    private Matrix4x4 PlacementOf(Collider collider)
    {
        var placement = Matrix4x4.CreateTranslation(collider.Center);
        for (var t = collider.Transform; t != Owner; t = t.Parent)
        {
            // Moved out from under the owner: the next step's check hands it to its new carrier.
            if (t == null)
                return placement;
            placement *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }

        return placement * Matrix4x4.CreateScale(Owner.LocalScale);
    }

    /// <summary>Damping per second as Jitter's fraction lost per world step.</summary>
    private static float StepFraction(float perSecond)
    {
        var lost = perSecond * PhysicsWorld.WorldStepSeconds;
        return lost / (1 + lost);
    }
}
