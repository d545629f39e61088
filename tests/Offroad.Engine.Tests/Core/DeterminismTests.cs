/*
 * Plays the same small world four times and compares the histories: equal seed and input must
 * match at every physics step, while a change in either must show. Play builds a fresh host, moves
 * five wanderers for 100 frames and records one hash per step.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_seed_and_inputs_give_the_same_play_step_by_step()
    {
        var first = Play(seed: 42, pressAtFrame: 30);
        var again = Play(seed: 42, pressAtFrame: 30);
        var otherSeed = Play(seed: 43, pressAtFrame: 30);
        // Pressing a single frame later is enough to change the history.
        var otherInput = Play(seed: 42, pressAtFrame: 31);

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        Assert.NotEqual(first, otherInput);
    }

    /// <summary>Hashes of every mover's position after each physics step.</summary>
    private static List<int> Play(int seed, int pressAtFrame)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed });
        var hashes = new List<int>();
        var movers = Enumerable.Range(0, 5).Select(i => new GameObject("mover " + i).AddComponent<Wanderer>()).ToList();
        // One hash folds in all five positions. HashCode is seeded per process, so these values
        // can be compared within a run but not stored as expected results.
        host.Runtime.PhysicsStep += () => hashes.Add(movers.Aggregate(17, (h, m) => HashCode.Combine(h, m.Transform.Position)));
        for (var frame = 0; frame < 100; frame++)
        {
            // The press comes before the step of its frame and is not released in this loop.
            if (frame == pressAtFrame)
                host.Input.Press(0, new Vector2(640, 360));
            host.Step();
        }

        return hashes;
    }

    /// <summary>Drifts at random each step and speeds up while a finger is down.</summary>
    private sealed class Wanderer : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            // The five movers draw from one shared generator, so a change in the order they are
            // updated would change their paths too.
            var random = Runtime.Current.Random;
            var pace = Input.TouchCount > 0 ? 2f : 1f;
            Transform.Position += new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f)) * pace * Time.DeltaTime;
        }
    }
}
