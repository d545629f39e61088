using System.Numerics;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Game.Tests.Online;

/// <summary>A full room on a poor network: every copy still follows its owner as the smoothing promises.</summary>
[Collection(ArenaCollection.Name)]
public sealed class ArenaLossTests : IDisposable
{
    private static readonly string[] vehicles = ["Hummer H2", "Honda CRV", "Ford Escape", "Nissan Pathfinder", "Jeep Grand Cherokee", "Range Rover", "Land Rover", "Dodge"];

    private readonly ArenaRun arena = new(new LinkConditions { Latency = 0.1, Jitter = 0.02, Loss = 0.05, Duplication = 0.02 }, seed: 7);

    public void Dispose() => arena.Dispose();

    [Fact]
    public void In_a_room_of_eight_with_loss_and_latency_every_copy_stays_within_a_tenth_of_a_second_of_its_owner()
    {
        var players = new List<ArenaPlayer>();
        foreach (var vehicle in vehicles)
        {
            var player = arena.Join(vehicle);
            players.Add(player);
            arena.RunUntil(() => player.Local != null, $"the {vehicle}'s vehicle");
        }

        arena.RunUntil(() => players.All(p => p.Remotes.Count == vehicles.Length - 1), "every device sees every other vehicle");
        foreach (var player in players)
            player.HoldGas();
        for (var frame = 0; frame < 150; frame++)
            arena.Step();

        foreach (var owner in players)
        {
            var at = owner.See(() => owner.Local!.synchronisableObject!.Transform.Position);
            var speed = owner.See(() => owner.Local!.rigid!.Velocity.Length());
            foreach (var viewer in players.Where(p => p != owner))
            {
                var copy = viewer.See(() => viewer.Remotes.Single(r => r.kestrumView!.ViewId == owner.ViewId).synchronisableObject!.Transform.Position);
                // Within a tenth of a second of its travel: the copy extrapolates from when the owner wrote the state, not from
                // its arrival 0.2 s or more later, so the latency does not leave it behind.
                Assert.True(Vector3.Distance(at, copy) < 0.5f + (0.1f * speed), $"{viewer.Vehicle}'s copy of the {owner.Vehicle} at {copy}, the owner at {at}, {speed:0.0} m/s");
            }
        }
    }
}
