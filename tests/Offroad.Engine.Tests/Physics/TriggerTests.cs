/*
 * Checks which trigger events reach which objects, and in what order. Every ContactJournal in a
 * test writes to the one journal list, so the list shows the order across objects as well as the
 * events. An entry starts with the label given to the journal and ends with the name of the other
 * collider's object. Zone builds the static trigger volumes; the tests then step the scene and
 * compare the whole list, so an extra or repeated event fails too.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    private readonly List<string> journal = [];

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_body_falling_through_a_trigger_is_told_once_on_entering_and_once_on_leaving_and_is_not_slowed()
    {
        var zone = Zone("zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        var body = PhysicsScene.DynamicSphere(new Vector3(0, 8, 0));
        body.GameObject.AddComponent(new ContactJournal(journal, "ball"));
        // A control that falls from the same height 10 m to the side, clear of the zone. Equal
        // heights and speeds at the end show that the trigger did not slow the ball.
        var free = PhysicsScene.DynamicSphere(new Vector3(10, 8, 0));

        // Free fall for 1.5 s covers about 11 m, from 8 down to about -3, right through the zone
        // between 4.5 and 5.5.
        scene.Seconds(1.5f);

        Assert.Equal(
            ["zone trigger enter sphere", "ball trigger enter zone", "zone trigger exit sphere", "ball trigger exit zone"],
            journal);
        Assert.Equal(free.Transform.Position.Y, body.Transform.Position.Y, 1e-4f);
        Assert.Equal(free.Velocity.Y, body.Velocity.Y, 1e-4f);
        Assert.True(zone.IsTrigger);
    }

    [Fact]
    public void A_trigger_zone_on_a_body_reports_to_the_zone_and_to_the_body_in_creation_order()
    {
        // The zone sticks up above the car, and only it reaches the gate hung over the road.
        var car = PhysicsScene.DynamicBox(new Vector3(-6, 0.5f, 0), size: new Vector3(4, 1, 2));
        car.UseGravity = false;
        car.GameObject.Name = "car";
        car.GameObject.AddComponent(new ContactJournal(journal, "car"));
        var front = new GameObject("Front");
        front.Transform.SetParent(car.Transform, worldPositionStays: false);
        // Puts the zone at y = 2 to 3, level with the gate, while the car's own box ends at y = 1
        // and passes beneath it.
        front.Transform.LocalPosition = new Vector3(1.5f, 2, 0);
        front.AddComponent<BoxCollider>().IsTrigger = true;
        // The label "front" and the object name "Front" differ on purpose of reading: the first
        // marks who was told, the second who was met.
        front.AddComponent(new ContactJournal(journal, "front"));
        Zone("gate", new Vector3(0, 2.5f, 0), new Vector3(0.5f, 1, 6));
        scene.Steps(2);
        Assert.Empty(journal);

        car.Velocity = new Vector3(10, 0, 0);
        // The car covers 15 m, which takes the zone from x = -4.5 to 10.5, in and out of the gate
        // at 0.
        scene.Seconds(1.5f);

        Assert.Equal(
            ["front trigger enter gate", "car trigger enter gate", "gate trigger enter Front",
             "front trigger exit gate", "car trigger exit gate", "gate trigger exit Front"],
            journal);
        Assert.Same(car, front.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(10, car.Velocity.X, 0.01f);
        // A trigger counted as mass would pull the centre towards its place at (1.5, 2, 0).
        PhysicsScene.AssertClose(Vector3.Zero, car.CenterOfMass, 1e-5f, "the zone does not weigh in the centre of mass");
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing_and_disabling_one_while_inside_reports_the_exit()
    {
        var zone = Zone("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        // Switched off before the ball exists, so no overlap can be noted before the first step.
        zone.Enabled = false;
        var body = PhysicsScene.DynamicSphere(new Vector3(0, 0, 0));
        body.UseGravity = false;
        body.GameObject.AddComponent(new ContactJournal(journal, "ball"));

        scene.Steps(5);
        Assert.Empty(journal);

        zone.Enabled = true;
        // Nothing has moved: enabling the zone around a ball already inside has to count as
        // entering.
        scene.Steps(5);
        Assert.Equal(["zone trigger enter sphere", "ball trigger enter zone"], journal);

        journal.Clear();
        // The ball stays where it is, so the exit can come only from the disabling.
        zone.Enabled = false;
        scene.Steps(5);
        Assert.Equal(["zone trigger exit sphere", "ball trigger exit zone"], journal);
    }

    [Fact]
    public void A_disabled_collider_neither_collides_nor_triggers()
    {
        PhysicsScene.GroundBox();
        Zone("zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4));
        var body = PhysicsScene.DynamicBox(new Vector3(0, 4, 0));
        body.GameObject.AddComponent(new ContactJournal(journal, "box"));
        // Only the collider is switched off; the Rigidbody still falls, about 11 m from y = 4,
        // through zone and ground alike.
        body.GetComponent<BoxCollider>()!.Enabled = false;

        scene.Seconds(1.5f);

        Assert.Empty(journal);
        Assert.True(body.Transform.Position.Y < -3, "falls through the ground");
    }

    /// <summary>
    /// Makes a trigger box without a Rigidbody, labelled in the journal with its object's name. The
    /// collider is returned so that a test can switch it off and on.
    /// </summary>
    private BoxCollider Zone(string name, Vector3 position, Vector3 size)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        zone.AddComponent(new ContactJournal(journal, name));
        return box;
    }
}
