using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Offroad.Engine;

/// <summary>
/// Gathers what each world step did at contacts (from Jitter's arbiters) and which colliders overlap
/// triggers (from the narrow-phase filter), then after the physics step tells both sides what began
/// and what ended. Threads: the filter calls <see cref="RecordOverlap"/> inside World.Step on the main
/// thread (the world is stepped single-threaded); <see cref="Gather"/> and <see cref="Dispatch"/> run on
/// the main thread after the world steps. The handlers run in a fixed order: collision exits, collision
/// enters, trigger exits, trigger enters; each list in the colliders' creation order, the older
/// collider's side first.
/// </summary>
internal sealed class ContactReport(PhysicsWorld physics)
{
    private static readonly IReadOnlyList<ContactPoint> NoContacts = [];

    private readonly List<Arbiter> arbiters = [];
    private Dictionary<ColliderPair, Touch> touching = [];
    private Dictionary<ColliderPair, Touch> touchedBefore = [];
    private Dictionary<ColliderPair, Sides> overlapping = [];
    private Dictionary<ColliderPair, Sides> overlappedBefore = [];
    private readonly Stack<Touch> spareTouches = [];
    private readonly List<ColliderPair> pairs = [];
    private readonly List<Behaviour> receivers = [];
    private int worldStep;

    public void BeginStep() => worldStep = 0;

    /// <summary>Called by the narrow-phase filter for a trigger pair it drops.</summary>
    public void RecordOverlap(Collider one, Collider other)
    {
        var pair = new ColliderPair(one, other);
        if (!overlapping.ContainsKey(pair))
            overlapping[pair] = new Sides(pair.A.Body?.Rigidbody, pair.B.Body?.Rigidbody);
    }

    /// <summary>After a world step: the impulses and contact points of every arbiter, summed per collider pair.</summary>
    public void Gather(IReadOnlyList<PhysicsBody> bodies)
    {
        worldStep++;
        arbiters.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Rigidbody == null)
                continue;
            foreach (var arbiter in body.Jitter.Contacts)
            {
                // Each arbiter once: from its first body, or from the second when the first is static.
                if (arbiter.Body1 == body.Jitter || arbiter.Body1.MotionType == MotionType.Static)
                    arbiters.Add(arbiter);
            }
        }

        // The bodies' contact sets are hash sets: sort, so that sums add up in the same order every run.
        arbiters.Sort(static (x, y) =>
        {
            var kx = x.Handle.Data.Key;
            var ky = y.Handle.Data.Key;
            var first = kx.Key1.CompareTo(ky.Key1);
            return first != 0 ? first : kx.Key2.CompareTo(ky.Key2);
        });
        foreach (var arbiter in arbiters)
            Add(arbiter);
    }

    /// <summary>After the physics step: the handlers of what began and ended, then this step becomes the last.</summary>
    public void Dispatch()
    {
        foreach (var pair in Sorted(touchedBefore, touching))
        {
            var sides = touchedBefore[pair].Sides;
            var relative = VelocityOf(sides.B) - VelocityOf(sides.A);
            if (Listens<Collision>(pair.A, sides.A, nameof(Behaviour.OnCollisionExit)))
                Deliver(pair.A, sides.A, nameof(Behaviour.OnCollisionExit), new Collision(pair.B, sides.B, Vector3.Zero, NoContacts, relative), CollisionExit);
            if (Listens<Collision>(pair.B, sides.B, nameof(Behaviour.OnCollisionExit)))
                Deliver(pair.B, sides.B, nameof(Behaviour.OnCollisionExit), new Collision(pair.A, sides.A, Vector3.Zero, NoContacts, -relative), CollisionExit);
        }

        foreach (var pair in Sorted(touching, touchedBefore))
        {
            var touch = touching[pair];
            var sides = touch.Sides;
            var relative = touch.VelocityB - touch.VelocityA;
            if (Listens<Collision>(pair.A, sides.A, nameof(Behaviour.OnCollisionEnter)))
                Deliver(pair.A, sides.A, nameof(Behaviour.OnCollisionEnter), new Collision(pair.B, sides.B, -touch.ImpulseOnB, ContactsOf(touch, towardsB: false), relative), CollisionEnter);
            if (Listens<Collision>(pair.B, sides.B, nameof(Behaviour.OnCollisionEnter)))
                Deliver(pair.B, sides.B, nameof(Behaviour.OnCollisionEnter), new Collision(pair.A, sides.A, touch.ImpulseOnB, ContactsOf(touch, towardsB: true), -relative), CollisionEnter);
        }

        foreach (var pair in Sorted(overlappedBefore, overlapping))
        {
            var sides = overlappedBefore[pair];
            Deliver(pair.A, sides.A, nameof(Behaviour.OnTriggerExit), pair.B, TriggerExit);
            Deliver(pair.B, sides.B, nameof(Behaviour.OnTriggerExit), pair.A, TriggerExit);
        }

        foreach (var pair in Sorted(overlapping, overlappedBefore))
        {
            var sides = overlapping[pair];
            Deliver(pair.A, sides.A, nameof(Behaviour.OnTriggerEnter), pair.B, TriggerEnter);
            Deliver(pair.B, sides.B, nameof(Behaviour.OnTriggerEnter), pair.A, TriggerEnter);
        }

        foreach (var touch in touchedBefore.Values)
            spareTouches.Push(touch);
        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();
        (overlappedBefore, overlapping) = (overlapping, overlappedBefore);
        overlapping.Clear();
    }

    /// <summary>The step's contact points as one side sees them; the array belongs to the collision, which a handler may keep.</summary>
    private static IReadOnlyList<ContactPoint> ContactsOf(Touch touch, bool towardsB)
    {
        var points = touch.PointsTowardsB;
        if (points.Count == 0)
            return NoContacts;
        var seen = new ContactPoint[points.Count];
        for (var i = 0; i < points.Count; i++)
            seen[i] = towardsB ? points[i] : points[i] with { Normal = -points[i].Normal };
        return seen;
    }

    private void Add(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var first = physics.ColliderOf(data.Key.Key1);
        var second = physics.ColliderOf(data.Key.Key2);
        if (first == null || second == null)
            return;
        // Jitter keeps a contact while the bodies stay close, whatever the filters say: a pair whose
        // layers now ignore each other lets go here, before the next world step.
        if (!physics.Matrix.Collides(first.GameObject.Layer, second.GameObject.Layer))
        {
            physics.Jitter.Remove(arbiter);
            return;
        }

        if (first.Body?.Jitter != arbiter.Body1)
            (first, second) = (second, first);

        var pair = new ColliderPair(first, second);
        if (!touching.TryGetValue(pair, out var touch))
        {
            touch = spareTouches.TryPop(out var spare) ? spare : new Touch();
            touch.Begin(new Sides(pair.A.Body?.Rigidbody, pair.B.Body?.Rigidbody), VelocityOf(pair.A), VelocityOf(pair.B));
            touching[pair] = touch;
        }

        // Jitter's normal impulse pushes the second body along the normal; the pair's B may be either body.
        var sign = pair.B == second ? 1f : -1f;
        if (touch.PointsStep != worldStep)
        {
            touch.PointsTowardsB.Clear();
            touch.PointsStep = worldStep;
        }

        var position1 = arbiter.Body1.Position.ToNumerics();
        var position2 = arbiter.Body2.Position.ToNumerics();
        var solved = data.UsageMask >> 4;
        var valid = data.UsageMask;
        AddContact(touch, ref data.Contact0, solved & ContactData.MaskContact0, valid & ContactData.MaskContact0, sign, position1, position2);
        AddContact(touch, ref data.Contact1, solved & ContactData.MaskContact1, valid & ContactData.MaskContact1, sign, position1, position2);
        AddContact(touch, ref data.Contact2, solved & ContactData.MaskContact2, valid & ContactData.MaskContact2, sign, position1, position2);
        AddContact(touch, ref data.Contact3, solved & ContactData.MaskContact3, valid & ContactData.MaskContact3, sign, position1, position2);
    }

    private static void AddContact(Touch touch, ref ContactData.Contact contact, uint solved, uint valid, float sign, Vector3 position1, Vector3 position2)
    {
        var normal = contact.Normal.ToNumerics();
        if (solved != 0)
        {
            var impulse = (contact.Normal * contact.Impulse) + (contact.Tangent1 * contact.TangentImpulse1) + (contact.Tangent2 * contact.TangentImpulse2);
            touch.ImpulseOnB += impulse.ToNumerics() * sign;
        }

        if (valid == 0)
            return;
        var point = (position1 + contact.RelativePosition1.ToNumerics() + position2 + contact.RelativePosition2.ToNumerics()) * 0.5f;
        touch.PointsTowardsB.Add(new ContactPoint(point, normal * sign));
    }

    private static Vector3 VelocityOf(Collider collider) => collider.Body?.VelocityBeforeStep ?? Vector3.Zero;

    private static Vector3 VelocityOf(Rigidbody? rigidbody) => rigidbody?.Body?.VelocityBeforeStep ?? Vector3.Zero;

    /// <summary>The pairs of one step that the other lacks, in creation order; the list is reused by the next call.</summary>
    private List<ColliderPair> Sorted<TA, TB>(Dictionary<ColliderPair, TA> these, Dictionary<ColliderPair, TB> notIn)
    {
        pairs.Clear();
        foreach (var pair in these.Keys)
        {
            if (!notIn.ContainsKey(pair))
                pairs.Add(pair);
        }

        pairs.Sort(ColliderPair.Compare);
        return pairs;
    }

    /// <summary>
    /// Whether a behaviour on the collider's object or its body's object has its own handler: only then is
    /// the collision made, so that contacts nobody listens to allocate nothing.
    /// </summary>
    private static bool Listens<T>(Collider collider, Rigidbody? carrier, string handler) =>
        HasListener<T>(collider.GameObject, handler) || (carrier != null && HasListener<T>(carrier.GameObject, handler));

    private static bool HasListener<T>(GameObject target, string handler)
    {
        if (target.IsDestroyed)
            return false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && behaviour.Overrides<T>(handler))
                return true;
        }

        return false;
    }

    /// <summary>To every enabled behaviour on the collider's object and on its body's object.</summary>
    private void Deliver<T>(Collider collider, Rigidbody? carrier, string handler, T argument, Action<Behaviour, T> call)
    {
        DeliverTo(collider.GameObject, handler, argument, call);
        if (carrier != null && carrier.GameObject != collider.GameObject)
            DeliverTo(carrier.GameObject, handler, argument, call);
    }

    private void DeliverTo<T>(GameObject target, string handler, T argument, Action<Behaviour, T> call)
    {
        if (target.IsDestroyed)
            return;
        // A snapshot: a handler may add or remove components.
        receivers.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
                receivers.Add(behaviour);
        }

        foreach (var behaviour in receivers)
        {
            if (behaviour.IsActiveAndEnabled)
                target.World.Guard(behaviour, handler, call, argument);
        }

        receivers.Clear();
    }

    private static void CollisionEnter(Behaviour behaviour, Collision collision) => behaviour.OnCollisionEnter(collision);

    private static void CollisionExit(Behaviour behaviour, Collision collision) => behaviour.OnCollisionExit(collision);

    private static void TriggerEnter(Behaviour behaviour, Collider other) => behaviour.OnTriggerEnter(other);

    private static void TriggerExit(Behaviour behaviour, Collider other) => behaviour.OnTriggerExit(other);

    private readonly record struct Sides(Rigidbody? A, Rigidbody? B);

    /// <summary>One collider pair in contact during this physics step; kept for reuse once the pair is two steps old.</summary>
    private sealed class Touch
    {
        public Sides Sides { get; private set; }

        public Vector3 VelocityA { get; private set; }

        public Vector3 VelocityB { get; private set; }

        public Vector3 ImpulseOnB { get; set; }

        /// <summary>The points of the latest world step that had any, normals towards B.</summary>
        public List<ContactPoint> PointsTowardsB { get; } = [];

        public int PointsStep { get; set; }

        public void Begin(Sides sides, Vector3 velocityA, Vector3 velocityB)
        {
            Sides = sides;
            VelocityA = velocityA;
            VelocityB = velocityB;
            ImpulseOnB = Vector3.Zero;
            PointsTowardsB.Clear();
            PointsStep = -1;
        }
    }
}
