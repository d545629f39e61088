using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace Offroad.Engine;

/// <summary>
/// The run's physics: one Jitter world, the bodies made from colliders and Rigidbodies, the layer
/// matrix, the contact and trigger reports, and ray casts. Everything here runs on the main thread;
/// the world is stepped single-threaded, so Jitter's filters and contact data are read on it too.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Jitter wants steps of at most 1/60 s: each 0.02 s physics step is two whole world steps (not
    /// substeps), so that contacts are found every 0.01 s and each world step's impulses can be read.
    /// </summary>
    public const int WorldStepsPerStep = 2;

    public const float WorldStepSeconds = GameClock.FixedStep / WorldStepsPerStep;

    private readonly Runtime runtime;
    private readonly List<PhysicsBody> bodies = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly List<Collider> moving = [];
    private readonly RayQuery rays;
    private (int Frame, double FixedTime, bool InStep) syncedAt = (-1, -1, false);

    public PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        // Contacts are solved in the order of their keys, not of Jitter's hash set, whose seed changes per process.
        Jitter = new JitterWorld { AllowDeactivation = false, SubstepCount = 1, SolveMode = SolveMode.Deterministic };
        var filter = new CollisionFilter(this);
        Jitter.BroadPhaseFilter = filter;
        Jitter.NarrowPhaseFilter = filter;
        // Two static shapes never collide, yet the tree would keep every touching pair of them (terrain
        // under props: tens of thousands) and look at each pair every step until it pruned them.
        var pairs = Jitter.DynamicTree.Filter;
        Jitter.DynamicTree.Filter = (a, b) => !(IsStatic(a) && IsStatic(b)) && pairs(a, b);
        Contacts = new ContactReport(this);
        rays = new RayQuery(this);
    }

    public JitterWorld Jitter { get; }

    public LayerCollisionMatrix Matrix { get; } = new();

    public ContactReport Contacts { get; }

    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToNumerics();
        set => Jitter.Gravity = value.ToJitter();
    }

    /// <summary>The Rigidbody whose body should carry a collider: the nearest live one on its object or above.</summary>
    public static Rigidbody? CarrierOf(Collider collider)
    {
        if (collider.StaticOnly)
            return null;
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: not null } rigidbody)
                    return rigidbody;
            }
        }

        return null;
    }

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    public Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && shapeOwners.TryGetValue(shape.ShapeId, out var collider) ? collider : null;

    public Collider? ColliderOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    public void AddCollider(Collider collider)
    {
        if (collider.Body != null)
            return;
        var carrier = CarrierOf(collider);
        var body = carrier?.Body;
        if (body == null)
        {
            body = new PhysicsBody(this, collider.Transform, rigidbody: null);
            bodies.Add(body);
        }

        body.Add(collider);
        body.Rebuild();
    }

    public void RemoveCollider(Collider collider)
    {
        var body = collider.Body;
        if (body == null)
            return;
        body.Remove(collider);
        if (body.Rigidbody == null)
        {
            body.Destroy();
            bodies.Remove(body);
            return;
        }

        body.Rebuild();
    }

    /// <summary>Makes the Rigidbody's body and takes over the enabled colliders it now carries.</summary>
    public void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body != null)
            return;
        var body = new PhysicsBody(this, rigidbody.Transform, rigidbody);
        rigidbody.Body = body;
        bodies.Add(body);
        foreach (var collider in rigidbody.GameObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Body == null || collider.Body == body || CarrierOf(collider) != rigidbody)
                continue;
            RemoveCollider(collider);
            body.Add(collider);
        }

        body.Rebuild();
        var (linear, angular) = rigidbody.KeptMotion;
        body.Velocity = linear;
        body.AngularVelocity = angular;
    }

    /// <summary>Removes the Rigidbody's body; its colliders that stay enabled find another carrier or go static.</summary>
    public void RemoveRigidbody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body == null)
            return;
        rigidbody.KeepMotion(body.Velocity, body.AngularVelocity);
        var carried = body.Colliders.ToList();
        body.Destroy();
        bodies.Remove(body);
        rigidbody.Body = null;
        foreach (var collider in carried)
        {
            if (collider.IsActiveAndEnabled)
                AddCollider(collider);
        }
    }

    public void RememberShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
            shapeOwners[shape.ShapeId] = collider;
    }

    public void ForgetShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
            shapeOwners.Remove(shape.ShapeId);
    }

    /// <summary>
    /// One physics step, after FixedUpdate: the world takes in what code changed, steps twice, hands the
    /// poses back to the objects, then the collision and trigger handlers run.
    /// </summary>
    public void Step()
    {
        Refresh();
        foreach (var body in bodies)
            body.BeginStep();
        Contacts.BeginStep();
        for (var i = 0; i < WorldStepsPerStep; i++)
        {
            foreach (var body in bodies)
            {
                if (body.Rigidbody != null)
                    body.ApplyForces(WorldStepSeconds);
            }

            Jitter.Step(WorldStepSeconds, multiThread: false);
            Contacts.Gather(bodies);
        }

        foreach (var body in bodies)
        {
            body.Rigidbody?.ClearForces();
            body.SyncToTransform();
        }

        MarkSynced();
        Contacts.Dispatch();
    }

    /// <summary>
    /// Brings the world up to date with the scene: colliders that changed carrier (reparented, or a
    /// Rigidbody above came or went), colliders moved against their body, and objects moved by code.
    /// </summary>
    public void Refresh()
    {
        moving.Clear();
        foreach (var body in bodies)
        {
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (CarrierOf(colliders[i]) != body.Rigidbody)
                    moving.Add(colliders[i]);
            }
        }

        foreach (var collider in moving)
        {
            RemoveCollider(collider);
            AddCollider(collider);
        }

        foreach (var body in bodies)
        {
            body.RebuildIfMoved();
            body.SyncFromTransform();
        }

        MarkSynced();
    }

    /// <summary>
    /// Before a query: at most once per phase of the frame (each physics step, then the frame's
    /// handlers), so that many ray casts in one handler pass cost one refresh between them.
    /// </summary>
    public void RefreshForQuery()
    {
        if (syncedAt != Phase())
            Refresh();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        RefreshForQuery();
        return rays.Nearest(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public IReadOnlyList<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        RefreshForQuery();
        return rays.All(origin, direction, maxDistance, layerMask, hitTriggers);
    }

    public void Dispose() => Jitter.Dispose();

    private void MarkSynced() => syncedAt = Phase();

    private (int, double, bool) Phase() => (runtime.Clock.FrameCount, runtime.Clock.FixedTime, runtime.Clock.InFixedStep);
}
