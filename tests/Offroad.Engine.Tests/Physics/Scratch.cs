/*
 * Drops the same lying capsule onto level terrain in 16 parallel tasks and once more alone, each
 * run in its own PhysicsScene. The outcomes are printed for comparison and nothing is asserted.
 */
using System.Numerics;
using Offroad.Engine;
using Xunit.Abstractions;

namespace Offroad.Engine.Tests;

public sealed class Scratch(ITestOutputHelper output)
{
    [Fact]
    public async Task Concurrent()
    {
        var tasks = Enumerable.Range(0, 16).Select(_ => Task.Run(Run)).ToArray();
        var results = await Task.WhenAll(tasks);
        // Runs count as equal when their printed position and velocity match, so a single group
        // means that all 16 agreed.
        foreach (var group in results.GroupBy(r => r))
            output.WriteLine($"{group.Count()} x {group.Key}");
        output.WriteLine("single: " + Run());
    }

    private static string Run()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Terrain(new Vector3(-20, 0.5f, -20), samples: 21, cellSize: 2, (_, _) => 1.5f);
        var go = new GameObject("capsule");
        go.Transform.Position = new Vector3(0.3f, 5, -0.2f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
        var body = go.AddComponent<Rigidbody>();
        // 165 steps of 0.02 s are 3.3 s, long enough for the capsule to land and settle.
        scene.Steps(165);
        return $"p {body.Transform.Position} v {body.Velocity}";
    }
}
