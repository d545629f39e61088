namespace Offroad.Game.Tests.Online;

/// <summary>The arena's server relays a blow only from a vehicle in reach of its victim, and only a blow a collision can deal.</summary>
[Collection(ArenaCollection.Name)]
public sealed class ArenaServerTests : IDisposable
{
    private readonly ArenaRun arena = new();

    public void Dispose() => arena.Dispose();

    [Theory]
    [InlineData(false, 20f, "damage from out of reach")]
    [InlineData(true, -30f, "damage is not 0-100")]
    [InlineData(true, 1e6f, "damage is not 0-100")]
    [InlineData(true, float.NaN, "number not finite")]
    [InlineData(true, 20f, null)]
    public void A_blow_reaches_its_victim_only_from_a_vehicle_in_reach_and_within_what_a_collision_deals(bool together, float damage, string? refusal)
    {
        var hummer = arena.Join("Hummer H2");
        arena.RunUntil(() => hummer.Local != null, "the Hummer's vehicle");
        var honda = arena.Join("Honda CRV");
        arena.RunUntil(() => hummer.Remotes.Count == 1 && honda.Local != null && honda.Remotes.Count == 1, "both vehicles on both devices");
        if (together)
            arena.BringTogether(hummer, honda);

        // The call goes out as a forger's would: straight through the victim's view, as many times as it likes.
        for (var i = 0; i < 3; i++)
            hummer.Do(() => hummer.Remotes[0].kestrumView!.RPC(Offroad.Game.Online.VehicleBehaviour.damageCall, Offroad.Net.RpcTarget.All, damage));
        for (var i = 0; i < 50; i++)
            arena.Step();

        var health = honda.See(() => honda.Local!.health);
        if (refusal == null)
        {
            Assert.True(health < 100, "the blow in reach is taken");
            return;
        }

        Assert.Equal(100, health);
        Assert.True(arena.ServerLog.Contains(refusal), $"no log line says \"{refusal}\"");
    }
}
