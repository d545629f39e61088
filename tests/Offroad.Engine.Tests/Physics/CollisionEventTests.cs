/*
 * Checks which collision handlers run, in what order, and what each side is told. Bodies and
 * grounds come from PhysicsScene, and ContactJournal components write to one shared list while
 * keeping the Collision objects for closer checks. Each test sets up its bodies, lets some seconds
 * of physics pass, then compares the journal. What one side receives is the mirror image of what
 * the other gets.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class CollisionEventTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    private readonly List<string> journal = [];

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_landing_reports_once_to_both_sides_with_the_impulse_the_contact_points_and_the_other_body()
    {
        var ground = PhysicsScene.GroundBox();
        var groundJournal = ground.GameObject.AddComponent(new ContactJournal(journal, "ground"));
        // Dropped from 1.25 m it lands at 5 m/s.
        var body = PhysicsScene.DynamicBox(new Vector3(0, 1.75f, 0), mass: 2);
        var boxJournal = body.GameObject.AddComponent(new ContactJournal(journal, "box"));

        // The fall takes about half a second, so the box then rests for about a second, during
        // which no further enter may be reported.
        scene.Seconds(1.5f);

        Assert.Equal(["ground collision enter box", "box collision enter ground box"], journal);
        var landing = Assert.Single(boxJournal.Collisions);
        Assert.Same(ground, landing.Collider);
        // The ground has a collider but no Rigidbody, so there is no other body to name.
        Assert.Null(landing.Rigidbody);
        Assert.Same(ground.GameObject, landing.GameObject);
        // The step that stops it takes out its 10 N·s of momentum, give or take a step of gravity.
        Assert.InRange(landing.Impulse.Y, 8.5f, 11);
        Assert.Equal(0, landing.Impulse.X, 0.1f);
        // Relative velocity is the other side's less one's own: 0 - (-5) gives +5 for the falling
        // box.
        Assert.InRange(landing.RelativeVelocity.Y, 4.5f, 5.1f);
        Assert.NotEmpty(landing.Contacts);
        foreach (var contact in landing.Contacts)
        {
            Assert.Equal(0, contact.Point.Y, 0.05f);
            // The box is 1 m wide and centred on x = 0, so contacts lie within half a metre, plus
            // a little slack.
            Assert.InRange(MathF.Abs(contact.Point.X), 0, 0.51f);
            PhysicsScene.AssertClose(Vector3.UnitY, contact.Normal, 1e-3f, "out of the ground, towards the box");
        }

        var felt = Assert.Single(groundJournal.Collisions);
        Assert.Same(body, felt.Rigidbody);
        Assert.Same(body.GetComponent<BoxCollider>(), felt.Collider);
        // Impulse and relative velocity are compared exactly, without tolerance: the two sides
        // must get the same values with the sign turned.
        Assert.Equal(-landing.Impulse, felt.Impulse);
        Assert.Equal(-landing.RelativeVelocity, felt.RelativeVelocity);
        Assert.All(felt.Contacts, c => PhysicsScene.AssertClose(-Vector3.UnitY, c.Normal, 1e-3f, "towards the ground"));
    }

    [Fact]
    public void Leaving_the_ground_reports_the_exit_once()
    {
        PhysicsScene.GroundBox();
        var body = PhysicsScene.DynamicBox(new Vector3(0, 0.5f, 0));
        body.GameObject.AddComponent(new ContactJournal(journal, "box"));
        scene.Seconds(0.5f);

        // In the half second that follows the box falls only about 1.2 m from 20 m, so it cannot
        // land again and add a second enter.
        body.Teleport(new Vector3(0, 20, 0), Quaternion.Identity);
        scene.Seconds(0.5f);

        Assert.Equal(["box collision enter ground box", "box collision exit ground box"], journal);
    }

    [Fact]
    public void Two_bodies_hitting_each_other_both_hear_of_it_and_a_child_collider_reports_to_its_body_too()
    {
        var left = PhysicsScene.DynamicSphere(new Vector3(-3, 10, 0), mass: 1);
        left.GameObject.Name = "left";
        left.UseGravity = false;
        var leftJournal = left.GameObject.AddComponent(new ContactJournal(journal, "left"));
        // This body has no collider of its own; its shape is the bumper, a child at its centre.
        var right = new GameObject("right").AddComponent<Rigidbody>();
        right.Transform.Position = new Vector3(3, 10, 0);
        right.UseGravity = false;
        right.GameObject.AddComponent(new ContactJournal(journal, "right"));
        var bumper = new GameObject("bumper");
        bumper.Transform.SetParent(right.Transform, worldPositionStays: false);
        bumper.AddComponent<SphereCollider>();
        bumper.AddComponent(new ContactJournal(journal, "bumper"));
        left.Velocity = new Vector3(4, 0, 0);
        right.Velocity = new Vector3(-4, 0, 0);

        // The centres start 6 m apart and close at 8 m/s, so the spheres must touch within 0.75 s.
        scene.Seconds(1);

        // The left body is told of the bumper, the object that holds the collider, while
        // hit.Rigidbody gives the body above it. The bumper hears before its body does.
        Assert.Equal(["left collision enter bumper", "bumper collision enter left", "right collision enter left"], journal.Take(3));
        // Without bounce the equal bodies stop each other: 4 N·s each way.
        var hit = leftJournal.Collisions[0];
        Assert.Same(right, hit.Rigidbody);
        // The impulse is the one felt by the left body: stopping 1 kg at 4 m/s takes 4 N·s towards
        // -X.
        Assert.InRange(hit.Impulse.X, -4.2f, -3.8f);
        PhysicsScene.AssertClose(new Vector3(-8, 0, 0), hit.RelativeVelocity, 1e-3f, "closing at 8 m/s");
        PhysicsScene.AssertClose(Vector3.Zero, left.Velocity + right.Velocity, 1e-3f, "momentum kept");
        Assert.True(left.Velocity.X <= right.Velocity.X + 1e-3f, "no longer closing");
    }
}
