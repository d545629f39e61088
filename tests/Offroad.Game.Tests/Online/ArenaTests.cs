using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Online;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Online;

[Collection(ArenaCollection.Name)]
public sealed class ArenaTests : IDisposable
{
    private readonly ArenaRun arena = new();

    public void Dispose() => arena.Dispose();

    private static bool sees(ArenaPlayer player, int remotes) => player.Local != null && player.Remotes.Count == remotes;

    /// <summary>The first player makes the room; the second comes once it is there, as two players rarely start in the same instant.</summary>
    private (ArenaPlayer First, ArenaPlayer Second) twoPlayers(string first, string second)
    {
        var one = arena.Join(first);
        arena.RunUntil(() => one.Local != null, "the first player's vehicle");
        var two = arena.Join(second);
        arena.RunUntil(() => sees(one, 1) && sees(two, 1), "both vehicles on both devices");
        return (one, two);
    }

    [Fact]
    public void Two_players_meet_each_sees_the_other_in_the_owners_vehicle_and_the_copy_follows_the_owner()
    {
        var (hummer, honda) = twoPlayers("Hummer H2", "Honda CRV");

        foreach (var (player, other) in new[] { (hummer, honda), (honda, hummer) })
        {
            Assert.NotNull(player.Find("((LOCALKestrum))"));
            Assert.NotNull(player.Find("((REMOTEKestrum))"));
            Assert.NotNull(player.Find("((LocalVehicle))" + player.ViewId));
            Assert.NotNull(player.Find("((RemoteVehicle))" + other.ViewId));
        }

        // The copy is built from the owner's choice, not the viewer's: the Honda's device shows a Hummer's weight.
        var hummerMass = hummer.See(() => hummer.Local!.rigid!.Mass);
        Assert.Equal(hummerMass, honda.See(() => honda.Remotes[0].rigid!.Mass));
        Assert.NotEqual(hummerMass, honda.See(() => honda.Local!.rigid!.Mass));

        // Two start positions taken, one each, the same two on both devices.
        var taken = hummer.See(() => GameObject.FindAll<StartPositionScript>().Where(s => s.isBusy).Select(s => s.id).Order().ToList());
        Assert.Equal(2, taken.Count);
        Assert.Equal(taken, honda.See(() => GameObject.FindAll<StartPositionScript>().Where(s => s.isBusy).Select(s => s.id).Order().ToList()));

        hummer.HoldGas();
        for (var i = 0; i < 150; i++)
            arena.Step();
        var owner = hummer.See(() => hummer.Local!.synchronisableObject!.Transform.Position);
        var copy = honda.See(() => honda.Remotes[0].synchronisableObject!.Transform.Position);
        var start = hummer.See(() => hummer.Local!.correctPlayerPos);
        var speed = hummer.See(() => hummer.Local!.rigid!.Velocity.Length());
        Assert.True(Vector3.Distance(owner, start) > 5, $"the Hummer drove from {start} to {owner}");
        // Within what the owner covers in a few updates at its speed.
        Assert.True(Vector3.Distance(owner, copy) < 1 + (0.3f * speed), $"the copy at {copy} follows the owner at {owner}, {speed:0.0} m/s");
    }

    [Fact]
    public void Damage_is_applied_by_the_owner_alone_40_a_second_less_defence_and_the_destroyed_vehicle_ends_its_owners_game()
    {
        var (hummer, honda) = twoPlayers("Hummer H2", "Honda CRV");

        // The Hummer's device rams the Honda's copy twice in one second: the second blow is over the cap.
        arena.BringTogether(hummer, honda);
        hummer.Do(() => hummer.Remotes[0].remoteVehicleControllerScript!.setDamage(30));
        hummer.Do(() => hummer.Remotes[0].remoteVehicleControllerScript!.setDamage(30));
        arena.RunUntil(() => honda.See(() => honda.Local!.health) < 100, "the Honda's owner applies the blow");
        for (var i = 0; i < 20; i++)
            arena.Step();
        var defence = 2 * 4 / 100f;
        Assert.Equal(100 - ((1 - (defence / 100)) * 30), honda.See(() => honda.Local!.health), 3);
        Assert.Equal(honda.See(() => honda.Local!.health), honda.See(() => OnlineManager.health));
        arena.RunUntil(() => hummer.See(() => hummer.Remotes[0].health) < 100, "the new health reaches the other device");

        // Blows a second apart until nothing is left.
        while (honda.See(() => honda.Local!.health) > 0)
        {
            hummer.Do(() => hummer.Remotes[0].remoteVehicleControllerScript!.setDamage(40));
            var before = honda.See(() => Time.Now);
            arena.RunUntil(() => honda.See(() => Time.Now) - before > 1.05f, "a second passes");
        }

        arena.RunUntil(() => hummer.See(() => hummer.Remotes.Count == 0 || hummer.Remotes[0].state == 0), "the copy explodes on the other device");
        arena.RunUntil(() => honda.See(() => GameManager.instance.isGameFinished), "the owner's game ends", maxFrames: 600);
        Assert.Equal(VehicleBehaviour.destroyedReason, honda.See(() => GameManager.instance.failureReason));
        arena.RunUntil(() => hummer.Remotes.Count == 0, "the wreck vanishes on the other device", maxFrames: 600);
        Assert.False(hummer.See(() => GameManager.instance.isGameFinished));
    }

    [Fact]
    public void Ramming_the_other_players_vehicle_sends_damage_that_its_owner_takes()
    {
        var (hummer, honda) = twoPlayers("Hummer H2", "Honda CRV");
        // The Honda waits in the middle; the Hummer lines up 25 m to the west, on a lane clear of the blocks, and drives into its side.
        var east = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        honda.Do(() => honda.Local!.synchronisableObject!.Transform.SetPositionAndRotation(new Vector3(0, 0.6f, 0), Quaternion.Identity));
        hummer.Do(() => hummer.Local!.synchronisableObject!.Transform.SetPositionAndRotation(new Vector3(-25, 0.6f, 0), east));
        arena.RunUntil(() => hummer.See(() => Vector3.Distance(hummer.Remotes[0].synchronisableObject!.Transform.Position, new Vector3(0, 0.6f, 0))) < 1.5f,
            "the Hummer's device sees the Honda in the middle");
        hummer.HoldGas();
        arena.RunUntil(() => honda.See(() => honda.Local!.health) < 100, "the Honda's owner takes the blow", maxFrames: 1500);
        for (var i = 0; i < 10; i++)
            arena.Step();
        // The owner loses what the rammer sent, less the Honda's defence (0.08 %); a blow over the second's cap is dropped.
        var sent = hummer.See(() => hummer.Remotes[0].damageSent);
        var lost = 100 - honda.See(() => honda.Local!.health);
        Assert.InRange(lost, 0.01f, MathF.Min(sent, 40) * (1 - (0.08f / 100)) + 0.01f);
    }

    [Fact]
    public void Retry_leaves_the_room_reloads_the_arena_and_spawns_exactly_one_new_vehicle()
    {
        var (hummer, honda) = twoPlayers("Hummer H2", "Honda CRV");
        var oldView = honda.ViewId;

        arena.Retry(honda);

        arena.RunUntil(() => honda.Local is { } local && local.kestrumView!.ViewId != oldView && sees(hummer, 1), "a new vehicle, seen by the other player in place of the old");
        for (var i = 0; i < 50; i++)
            arena.Step();
        Assert.Single(honda.See(() => GameObject.FindAll<InstantiationResponsibleScript>().Where(c => c.kestrumView is { IsMine: true }).ToList()));
        Assert.Equal(honda.ViewId, hummer.See(() => hummer.Remotes[0].kestrumView!.ViewId));
    }

    [Fact]
    public void A_player_who_leaves_is_removed_from_every_device_and_a_late_joiner_sees_those_who_stay()
    {
        var (hummer, honda) = twoPlayers("Hummer H2", "Honda CRV");
        var ford = arena.Join("Ford Escape");
        arena.RunUntil(() => sees(hummer, 2) && sees(honda, 2) && sees(ford, 2), "the late joiner sees both and both see it");

        honda.Leave();
        arena.RunUntil(() => hummer.Remotes.Count == 1 && ford.Remotes.Count == 1, "the one who left is gone everywhere");
        Assert.Equal(ford.ViewId, hummer.See(() => hummer.Remotes[0].kestrumView!.ViewId));
    }

    [Fact]
    public void The_health_over_the_other_vehicle_turns_its_face_to_this_devices_camera()
    {
        var (hummer, honda) = twoPlayers("Hummer H2", "Honda CRV");
        // Beside the Hummer, where the way from the camera and the way from the Hummer itself part.
        arena.BringTogether(hummer, honda);

        var (label, camera) = hummer.See(() => (hummer.Remotes[0].remoteVehicleControllerScript!.textMesh!.Transform, Camera.Main!.Transform.Position));
        var away = hummer.See(() => label.Position - camera);
        var forward = hummer.See(() => label.Forward);
        // Level, and straight away from the camera, so its text reads the right way round from there.
        var flatAway = Vector3.Normalize(new Vector3(away.X, 0, away.Z));
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), flatAway) > 0.99f, $"the label looks along {forward}, away from the camera is {flatAway}");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArenaCollection
{
    public const string Name = "arena on loopback";
}
