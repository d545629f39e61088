/*
 * Checks that physics repeats exactly for the same seed, both one run after another and with two
 * runs at once. Play builds its own host, hillside and bodies, subscribes to the physics step and
 * returns one hash per step. Shover draws its pushes from the host's random source, so the seed is
 * the sole input that differs between runs.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class PhysicsDeterminismTests
{
    private const int Steps = 300;

    [Fact]
    public async Task The_same_scene_and_inputs_give_the_same_poses_every_step_also_side_by_side()
    {
        var first = Play(seed: 7);
        var again = Play(seed: 7);
        var otherInputs = Play(seed: 8);
        // Runs on separate threads must not share random draws or physics state, or the lists
        // would drift apart.
        var sideBySide = await Task.WhenAll(Task.Run(() => Play(seed: 7)), Task.Run(() => Play(seed: 7)));

        // The count comes first because empty lists would also compare equal.
        Assert.Equal(Steps, first.Count);
        Assert.Equal(first, again);
        Assert.Equal(first, sideBySide[0]);
        Assert.Equal(first, sideBySide[1]);
        Assert.NotEqual(first, otherInputs);
    }

    /// <summary>Hashes of every body's pose after each physics step of a tumble down a hillside.</summary>
    private static List<int> Play(int seed)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed });
        // The height function receives sample indices, not metres: z * 0.2f per 2 m cell is a
        // slope of 0.1 m per metre.
        PhysicsScene.Terrain(new Vector3(-30, 0, -30), samples: 31, cellSize: 2, (x, z) => (MathF.Sin(x * 0.4f) * 1.5f) + (z * 0.2f));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            // Three columns and two rows, each body 1 m higher than the last: number 4 starts at
            // (0, 16, 1).
            var position = new Vector3((i % 3 * 3) - 3, 12 + i, (i / 3 * 3) - 2);
            bodies.Add(i % 2 == 0 ? PhysicsScene.DynamicBox(position, mass: 1 + i) : PhysicsScene.DynamicSphere(position, mass: 2));
        }

        bodies[0].GameObject.AddComponent(new Shover(bodies));
        var hashes = new List<int>();
        // The hash takes in exact positions and rotations. HashCode is seeded per process, so
        // these values can be compared within a run but not stored.
        host.Runtime.PhysicsStep += () => hashes.Add(bodies.Aggregate(17, (h, b) => HashCode.Combine(h, b.Transform.Position, b.Transform.Rotation)));
        host.Step(Steps);
        return hashes;
    }

    /// <summary>Gives one body a random shove, off its centre, now and then.</summary>
    private sealed class Shover(List<Rigidbody> bodies) : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            var random = Runtime.Current.Random;
            // Leaving early draws fewer numbers on that step, which is harmless because a repeated
            // run leaves at the same steps.
            if (random.Value > 0.2f)
                return;
            var body = bodies[random.Range(0, bodies.Count)];
            var push = new Vector3(random.Range(-200f, 200f), random.Range(0f, 100f), random.Range(-200f, 200f));
            // Pushing 0.3 m above the centre of mass also makes the body spin, so rotations are
            // tested too.
            body.AddForceAtPosition(push, body.WorldCenterOfMass + new Vector3(0, 0.3f, 0));
        }
    }
}
