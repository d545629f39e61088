/*
 * Drops bodies in a live physics scene and checks how they fall and settle. Each test builds
 * ground or bodies through the static helpers of PhysicsScene, advances time through the shared
 * scene field, then reads transforms and velocities back. The scene is made for each test and
 * disposed after it, and nothing moves until it is stepped.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class RestingTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    public static TheoryData<string, string, float> Shapes => new()
    {
        // shape, ground, height of the body's origin above the ground when at rest (the capsule lies on its side)
        { "box", "box", 0.5f },
        { "sphere", "box", 0.5f },
        { "capsule", "box", 0.3f },
        { "box", "terrain", 0.5f },
        { "sphere", "terrain", 0.5f },
        { "capsule", "terrain", 0.3f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_dropped_body_falls_and_comes_to_rest_on_the_ground(string shape, string ground, float restHeight)
    {
        // The terrain's corner is off the origin and its surface at 2 m, so its placement counts.
        var groundTop = ground == "box" ? 1f : 2f;
        // Both grounds are level. The terrain's base of 0.5 m plus its constant height of 1.5 m
        // gives the surface at 2 m, and 21 samples 2 m apart span 40 m, from -20 to 20 on X and Z.
        if (ground == "box")
            PhysicsScene.GroundBox(top: groundTop);
        else
            PhysicsScene.Terrain(new Vector3(-20, 0.5f, -20), samples: 21, cellSize: 2, (_, _) => 1.5f);
        var body = new GameObject(shape);
        body.Transform.Position = new Vector3(0.3f, groundTop + 2.5f, -0.2f);
        switch (shape)
        {
            case "box":
                body.AddComponent<BoxCollider>();
                break;
            case "sphere":
                body.AddComponent<SphereCollider>();
                break;
            // A quarter turn about Z lays the capsule's long axis along X, so it rests on its side
            // with its origin one radius, 0.3 m, above the ground.
            default:
                body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.6f;
                break;
        }

        var rigidbody = body.AddComponent<Rigidbody>();
        // Read after the capsule has been turned, so the tilt check compares with the pose at the
        // drop, not with world up.
        var startAxis = body.Transform.Up;

        scene.Seconds(0.3f);
        // Free fall for 0.3 s covers about 0.44 m, from 2.5 m down to about 2.06 m above the
        // ground.
        Assert.True(body.Transform.Position.Y < groundTop + 2.2f, "it falls");
        scene.Seconds(3);

        Assert.Equal(groundTop + restHeight, body.Transform.Position.Y, 0.02f);
        // A lying capsule may still roll a little about its axis: it has nothing to stop a roll but damping.
        Assert.True(MathF.Abs(rigidbody.Velocity.Y) < 0.01f && rigidbody.Velocity.Length() < 0.1f, $"at rest, moving at {rigidbody.Velocity}");
        Assert.True(Vector3.Dot(body.Transform.Up, startAxis) > 0.999f, "not tipped over");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-2f)]
    public void A_falling_body_gains_gravity_times_the_time_in_speed(float? gravity)
    {
        // Checked before the override, so a gravity of -2 carried over from the other case would
        // fail here.
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        if (gravity is { } g)
            Physics.Gravity = new Vector3(0, g, 0);
        var body = PhysicsScene.DynamicSphere(new Vector3(0, 100, 0), mass: 3);
        var floating = PhysicsScene.DynamicSphere(new Vector3(5, 100, 0));
        floating.UseGravity = false;
        // The start values are read after one step, when the body already moves, so the height
        // check below has to count the start velocity too.
        scene.Steps(1);
        var (startVelocity, startHeight) = (body.Velocity, body.Transform.Position.Y);

        scene.Seconds(1);

        var pull = Physics.Gravity;
        PhysicsScene.AssertClose(startVelocity + pull, body.Velocity, 0.01f, "velocity");
        // Height after one second is h + v·t + g·t²/2 with t = 1. The wide tolerance leaves room
        // for motion integrated in steps.
        Assert.Equal(startHeight + startVelocity.Y + (0.5f * pull.Y), body.Transform.Position.Y, 0.1f);
        Assert.Equal(100, floating.Transform.Position.Y);
    }
}
