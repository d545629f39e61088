/*
 * Checks how a Rigidbody answers forces, torques, direct moves, and changes to its object or
 * colliders. Most tests float a box at 50 m with gravity off, so the motion comes from what the
 * test applies and can be worked out by hand. Pusher applies loads from FixedUpdate, once per
 * physics step, and the tests then compare velocity, spin or position with the formula. A step
 * lasts 0.02 s, so the expected numbers change if the step length does.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(1f, 10f, 0f, 0f)]
    [InlineData(4f, 0f, 0f, -20f)]
    [InlineData(250f, 500f, 1000f, 0f)]
    public void A_force_held_for_a_second_gives_force_over_mass_in_speed(float mass, float fx, float fy, float fz)
    {
        var body = PhysicsScene.DynamicBox(new Vector3(0, 50, 0), mass: mass);
        // Without gravity the pusher's force is the only load, so speed is F·t/m. For 250 kg
        // pushed by (500, 1000, 0) N that is (2, 4, 0) m/s after one second.
        body.UseGravity = false;
        var pusher = body.GameObject.AddComponent(new Pusher(body, new Vector3(fx, fy, fz)));
        var start = body.Transform.Position;

        scene.Seconds(1);

        var expected = new Vector3(fx, fy, fz) / mass;
        PhysicsScene.AssertClose(expected, body.Velocity, 1e-3f * Math.Max(1, expected.Length()), "velocity");
        // From rest under constant acceleration the distance is half the final speed times one
        // second: 10 N on 1 kg gives 10 m/s and about 5 m. The looser tolerance allows for
        // stepping.
        PhysicsScene.AssertClose(start + (expected * 0.5f), body.Transform.Position, 0.02f * Math.Max(1, expected.Length()), "position");
        // One second is 50 steps of 0.02 s, so a missed or doubled FixedUpdate shows here as well
        // as in the speed.
        Assert.Equal(50, pusher.Pushes);
        PhysicsScene.AssertClose(Vector3.Zero, body.AngularVelocity, 1e-5f, "no spin from a push at the centre");
    }

    /// <summary>
    /// Worked for the upper point: r × F = (0, 0.5, 0) × (12, 0, 0) = (0, 0, -6) N·m. Over 0.02 s
    /// with I = 1/6 that is -6 · 0.02 · 6 = -0.72 rad/s. The lower point mirrors the sign, and the
    /// centre has no lever arm.
    /// </summary>
    public static TheoryData<Vector3, Vector3> PushPoints => new()
    {
        // where a 12 N push along +X acts on a 1 kg unit cube, the spin one step of it gives (about Z)
        { new Vector3(0, 0, 0), Vector3.Zero },
        { new Vector3(0, 0.5f, 0), new Vector3(0, 0, -0.72f) },
        { new Vector3(0, -0.5f, 0), new Vector3(0, 0, 0.72f) },
    };

    [Theory]
    [MemberData(nameof(PushPoints))]
    public void A_push_off_the_centre_of_mass_also_spins_the_body(Vector3 offset, Vector3 expectedSpin)
    {
        var body = PhysicsScene.DynamicBox(new Vector3(0, 50, 0));
        body.UseGravity = false;
        scene.Steps(1);
        // A fixed world point, taken while the body is still. It stays right because the pusher
        // acts for a single step; over more steps the body would move away from it.
        var point = body.WorldCenterOfMass + offset;
        body.GameObject.AddComponent(new Pusher(body, new Vector3(12, 0, 0), point, steps: 1));

        scene.Steps(1);

        // I = m·a²/6 for a cube; ω = r × F · t / I; the linear part is F·t/m wherever it pushes.
        PhysicsScene.AssertClose(expectedSpin, body.AngularVelocity, 1e-3f, "spin");
        // 12 N for 0.02 s on 1 kg gives 0.24 m/s.
        PhysicsScene.AssertClose(new Vector3(0.24f, 0, 0), body.Velocity, 1e-4f, "velocity");
        var rim = body.WorldCenterOfMass + new Vector3(0, 0.5f, 0);
        // A point's velocity is v + ω × r. For the upper push the rim moves at 0.24 + 0.72 · 0.5 =
        // 0.6 m/s along X, for the lower one at 0.24 - 0.36 = -0.12 m/s.
        PhysicsScene.AssertClose(body.Velocity + Vector3.Cross(body.AngularVelocity, rim - body.WorldCenterOfMass), body.GetPointVelocity(rim), 1e-5f, "point velocity");
    }

    [Fact]
    public void A_torque_turns_the_body_by_the_inertia_of_its_shape()
    {
        var body = PhysicsScene.DynamicBox(new Vector3(0, 50, 0), size: new Vector3(2, 1, 1), mass: 6);
        body.UseGravity = false;
        // Damping would take away some of the spin in each of the 50 steps and leave it short of
        // the undamped result, 5 / 2.5 · 1 s = 2 rad/s.
        body.AngularDamping = 0;
        body.GameObject.AddComponent(new Pusher(body, Vector3.Zero, torque: new Vector3(0, 5, 0)));

        scene.Seconds(1);

        // About Y a 2 × 1 box of 6 kg has I = m(2² + 1²)/12 = 2.5.
        PhysicsScene.AssertClose(new Vector3(0, 2, 0), body.AngularVelocity, 2e-3f, "spin");
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_until_it_is_set()
    {
        var root = new GameObject("pair");
        root.Transform.Position = new Vector3(0, 50, 0);
        root.AddComponent<BoxCollider>();
        var far = new GameObject("far box");
        far.Transform.SetParent(root.Transform, worldPositionStays: false);
        far.Transform.LocalPosition = new Vector3(3, 0, 0);
        far.AddComponent<BoxCollider>();
        // Added last, once both colliders are in place, so the body has to gather the child's box
        // as well as its own. Equal boxes at x = 0 and x = 3 balance at 1.5.
        var body = root.AddComponent<Rigidbody>();

        PhysicsScene.AssertClose(new Vector3(1.5f, 0, 0), body.CenterOfMass, 1e-5f, "between the equal boxes");
        PhysicsScene.AssertClose(new Vector3(1.5f, 50, 0), body.WorldCenterOfMass, 1e-5f, "in the world");
        Assert.Same(body, far.GetComponent<BoxCollider>()!.AttachedRigidbody);

        body.CenterOfMass = new Vector3(0, -1, 0);
        body.UseGravity = false;
        // Pushes at the centre that was just set. Had the body kept turning about the colliders'
        // centre at (1.5, 0, 0), this force along Z would have a lever arm and would spin it.
        body.GameObject.AddComponent(new Pusher(body, new Vector3(0, 0, 10), body.WorldCenterOfMass, steps: 1));
        scene.Steps(2);

        // A tolerance of zero: stepping must not recompute a centre that was set by hand.
        PhysicsScene.AssertClose(new Vector3(0, -1, 0), body.CenterOfMass, 0, "as set");
        PhysicsScene.AssertClose(Vector3.Zero, body.AngularVelocity, 1e-5f, "a push at the set centre does not spin it");
        // Shows that the push arrived, without which the absence of spin would prove nothing.
        Assert.True(body.Velocity.Z > 0.1f);
    }

    [Fact]
    public void Code_that_moves_or_teleports_the_object_moves_the_body_and_keeps_its_velocity()
    {
        var body = PhysicsScene.DynamicBox(new Vector3(0, 50, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(2, 0, 0);
        scene.Steps(5);

        body.Transform.Position = new Vector3(100, 10, 0);
        scene.Steps(1);
        // One step at 2 m/s adds 0.04 m to the assigned position, so the move neither stops the
        // body nor is overwritten by its old place.
        Assert.Equal(100.04f, body.Transform.Position.X, 0.001f);
        Assert.Equal(10, body.Transform.Position.Y, 0.001f);

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        body.Teleport(new Vector3(-5, 3, 7), turned);
        // Cast before any step, so Teleport has to move the collider in the physics world at once.
        // The unit cube at y = 3 has its top at 3.5, and a turn about Y leaves that height alone.
        Assert.True(Physics.Raycast(new Vector3(-5, 10, 7), -Vector3.UnitY, out var hit));
        Assert.Equal(3.5f, hit.Point.Y, 0.001f);
        PhysicsScene.AssertClose(new Vector3(2, 0, 0), body.Velocity, 1e-4f, "velocity kept");
        scene.Steps(1);
        // The kept 2 m/s carries the body 0.04 m on from -5.
        PhysicsScene.AssertClose(new Vector3(-4.96f, 3, 7), body.Transform.Position, 1e-3f, "moved on from the teleport");
        Assert.True(Quaternion.Dot(turned, body.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_pushes_dynamic_ones()
    {
        PhysicsScene.GroundBox();
        var pusher = PhysicsScene.DynamicBox(new Vector3(-3, 0.5f, 0), size: new Vector3(1, 1, 3), mass: 5);
        pusher.IsKinematic = true;
        pusher.Velocity = new Vector3(2, 0, 0);
        // A force this large would throw a dynamic body of 5 kg upwards; the height of 0.5
        // expected below shows that it has no effect.
        pusher.AddForce(new Vector3(0, 1000, 0));
        var crate = PhysicsScene.DynamicBox(new Vector3(0, 0.5f, 0));

        scene.Seconds(2);

        // Its own velocity alone moves it: -3 + 2 m/s · 2 s = 1, unslowed by the crate it meets
        // after about a second.
        PhysicsScene.AssertClose(new Vector3(1, 0.5f, 0), pusher.Transform.Position, 0.01f, "the kinematic body on its own course");
        // The pusher's front face ends at x = 1.5, so a crate still ahead of it has its centre
        // beyond that. The limit of 1.4 leaves some slack.
        Assert.True(crate.Transform.Position.X > 1.4f, $"the crate was pushed ahead, at {crate.Transform.Position}");
    }

    [Fact]
    public void A_disabled_rigidbody_leaves_its_colliders_static_and_comes_back_with_its_velocity()
    {
        var body = PhysicsScene.DynamicBox(new Vector3(0, 50, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 3);
        scene.Steps(1);

        body.Enabled = false;
        var parked = body.Transform.Position;
        // Had the body stayed active, these ten steps at 3 m/s would have carried it 0.6 m.
        scene.Steps(10);
        Assert.Equal(parked, body.Transform.Position);
        Assert.Null(body.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(Physics.Raycast(parked + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit), "the collider stays in the world, static");
        // The ray still hits the collider, but with its Rigidbody disabled there is no body to
        // report.
        Assert.Null(hit.Rigidbody);

        body.Enabled = true;
        scene.Steps(10);
        // Ten steps of 0.02 s at the earlier 3 m/s make 0.6 m, so the velocity outlived the
        // disabling.
        Assert.Equal(parked.Z + 0.6f, body.Transform.Position.Z, 0.001f);
    }

    [Fact]
    public void A_body_leaves_the_world_with_its_object_and_a_collider_moved_under_it_joins_it()
    {
        var physics = scene.Host.Runtime.Physics;
        var body = PhysicsScene.DynamicBox(new Vector3(0, 50, 0));
        var wing = new GameObject("wing");
        wing.Transform.Position = new Vector3(3, 50, 0);
        var wingCollider = wing.AddComponent<SphereCollider>();
        Assert.Null(wingCollider.AttachedRigidbody);
        // A collider without a Rigidbody has a physics body of its own, so there are two until the
        // wing joins the box.
        Assert.Equal(2, physics.Bodies.Count);

        wing.Transform.SetParent(body.Transform);
        scene.Steps(1);
        Assert.Same(body, wingCollider.AttachedRigidbody);
        Assert.Single(physics.Bodies);
        scene.Seconds(0.5f);
        Assert.Equal(body.Transform.Position.Y, wing.Transform.Position.Y, 1e-4f);
        // 26 steps, or 0.52 s, of free fall cover about 1.3 m, which puts both objects below 49.
        Assert.True(wing.Transform.Position.Y < 49, "it falls with the body");

        body.GameObject.SetActive(false);
        // No step runs between SetActive and the checks, so leaving the world and coming back both
        // have to take effect at once.
        Assert.Empty(physics.Bodies);
        Assert.False(Physics.Raycast(wing.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        body.GameObject.SetActive(true);
        Assert.Single(physics.Bodies);
        // The wing sits 3 m to the side of the box, so a ray straight down over it can meet only
        // the sphere, which still belongs to the box's body.
        Assert.True(Physics.Raycast(wing.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(wingCollider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);

        GameObject.Destroy(body.GameObject);
        // The check for destruction comes after a step, unlike the one for deactivation above.
        scene.Steps(1);
        Assert.Empty(physics.Bodies);
        // Looks in the Jitter world beneath the engine's own list: only its built-in null body may
        // be left, so no body has leaked there.
        Assert.Same(physics.Jitter.NullBody, Assert.Single(physics.Jitter.RigidBodies));
    }

    /// <summary>Adds a force (at a point) and a torque in each of its first steps.</summary>
    private sealed class Pusher(Rigidbody body, Vector3 force, Vector3? point = null, Vector3? torque = null, int steps = int.MaxValue) : Behaviour
    {
        public int Pushes { get; private set; }

        protected internal override void FixedUpdate()
        {
            // With the default of int.MaxValue the pusher goes on for the whole test.
            if (Pushes == steps)
                return;
            // A force lasts for one step and has to be given again in the next. That is why a push
            // held for a second takes 50 calls, and why steps: 1 gives a single impulse of F ·
            // 0.02 s.
            Pushes++;
            if (point is { } at)
                body.AddForceAtPosition(force, at);
            else
                body.AddForce(force);
            if (torque is { } turn)
                body.AddTorque(turn);
        }
    }
}
