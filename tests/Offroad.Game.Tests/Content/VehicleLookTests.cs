/*
 * Checks the look of vehicles and gates by reading the scene objects that the game code builds.
 * One test builds a showroom model per vehicle, measures its parts through lowest, and gathers the
 * paints to compare once all are known. The other puts three gates under one parent and a fourth
 * under none, then reads their highlight before and after the first is passed.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Xunit;

namespace Offroad.Game.Tests.Content;

public sealed class VehicleLookTests
{
    /// <summary>In the showroom each model stands on its four wheels, its body clear of the floor, in a paint of its own.</summary>
    [Fact]
    public void Every_showroom_model_stands_on_its_wheels_in_its_own_paint()
    {
        using var run = new GameRun();
        var paints = new List<(string name, Color paint)>();
        foreach (var vehicle in Vehicles.instance.vehicles.Values)
        {
            var model = VehicleModels.showroomModel(vehicle);
            var parts = model.GetComponentsInChildren<MeshFilter>();
            var wheels = parts.Where(p => p.GameObject.Name == "Wheel").ToList();
            var body = parts.Single(p => p.GameObject.Name == "Body");

            Assert.Equal(4, wheels.Count);
            Assert.All(wheels, w => Assert.InRange(lowest(w), -0.02f, 0.02f));
            Assert.True(lowest(body) > 0.1f, $"{vehicle.name}'s body reaches down to {lowest(body):F2} m");
            // The commonest vertex colour of the body counts as its paint, so smaller areas in
            // other colours don't affect the comparison.
            paints.Add((vehicle.name, body.Mesh!.Colors!.GroupBy(c => c).MaxBy(g => g.Count())!.Key));
        }

        foreach (var (name, paint) in paints)
        {
            // Paints are compared as points in RGB: two that differ only by 0.05 in red are 0.05
            // apart and fail. Skipping equal names keeps a vehicle from being matched with itself.
            Assert.DoesNotContain(paints, other => other.name != name
                && new Vector3(other.paint.R - paint.R, other.paint.G - paint.G, other.paint.B - paint.B).Length() < 0.1f);
        }
    }

    /// <summary>Of a course's gates the first not yet passed stands solid under a beacon, as a hunt's lone gate does; passing it hands both on.</summary>
    [Fact]
    public void The_next_gate_is_highlighted_and_the_highlight_moves_on_when_it_is_passed()
    {
        using var run = new GameRun();
        run.Start("Hyundai Santa Fe", 1);
        var course = new GameObject("course").Transform;
        var gates = Enumerable.Range(0, 3).Select(i => Markers.gate(course, new Vector3(i * 40, 0, 500), Quaternion.Identity).GetComponent<CheckpointScript>()!).ToList();
        var alone = Markers.gate(null, new Vector3(0, 0, 900), Quaternion.Identity).GetComponent<CheckpointScript>()!;
        run.Host.Step(2);

        Assert.Equal([true, false, false], gates.Select(highlighted));
        Assert.True(highlighted(alone));
        gates[0].makePassed();
        // No frame is stepped after makePassed, so the highlight has to move on within that call.
        Assert.False(beaconShown(gates[0]));
        Assert.Equal([true, false], gates.Skip(1).Select(highlighted));
    }

    private static bool beaconShown(CheckpointScript gate) => gate.Transform.Find(GateLook.BeaconName)!.GameObject.ActiveSelf;

    /// <summary>
    /// Beacon, full alpha and an opaque material must all agree, so a gate with only some of them
    /// changed reads as not highlighted.
    /// </summary>
    private static bool highlighted(CheckpointScript gate) => beaconShown(gate) && gate.thisMeshRenderer!.Material.Color.A == 1 && !gate.thisMeshRenderer.Material.Transparent;

    private static float lowest(MeshFilter part)
    {
        // Mesh vertices are in the part's own space; only after this transform can their Y be
        // compared with the floor at 0.
        var toWorld = part.Transform.LocalToWorld;
        return part.Mesh!.Vertices.Min(v => Vector3.Transform(v, toWorld).Y);
    }
}
