/*
 * Feeds RemoteVehicle.OnSerializeView with updates that no real vehicle could produce and checks
 * that the copy survives them. The constructor of RemoteStateTests first sends one good update, so
 * each test can tell a dropped update from an applied one. Absurd holds the bad updates and serves
 * three tests: one checks that each is dropped, one runs physics after each, and
 * AbsurdStreamArenaTests repeats them on a device in a real room. Values are read in a fixed
 * order: position, rotation, velocity, health, then four controls and two switches.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Online;
using Offroad.Game.Play;
using Offroad.Net;

namespace Offroad.Game.Tests.Online;

/// <summary>What a copy does with updates no honest owner sends: absurd ones are dropped, stray ones brought into range.</summary>
public sealed class RemoteStateTests : IDisposable
{
    /// <summary>
    /// Unlike any position in Absurd, so a position taken from a bad update would show.
    /// </summary>
    private static readonly Vector3 heard = new(3, 0.6f, 4);

    /// <summary>
    /// Physics stays on here, so a bad number that got in could spread through the rigid body.
    /// </summary>
    private readonly RemoteCopy copy = new(heldOutOfPhysics: false);

    public RemoteStateTests() =>
        remote.OnSerializeView(StateStream.ForReading([heard, Quaternion.Identity, Vector3.Zero, 80f, 0f, 0f, 0f, 0f, true, true]), default);

    private GameRun run => copy.Run;

    private RemoteVehicle remote => copy.Remote;

    private GameObject vehicle => copy.Vehicle;

    public void Dispose() => copy.Dispose();

    /// <summary>
    /// Each row spoils one value and leaves the rest acceptable, so that value alone must cause the
    /// drop. The rows with ArenaReach + 1 and MaxSpeed + 1 lie just outside the limits. Four values
    /// are enough to be judged; the last row needs all ten because steering comes fifth. No row
    /// carries the health of 80 that was heard before, so a partly applied row would be noticed.
    /// </summary>
    public static TheoryData<string, object[]> Absurd => new()
    {
        { "far away", [new Vector3(1e30f, 0, 0), Quaternion.Identity, Vector3.Zero, 50f] },
        { "just past the arena", [new Vector3(0, 0, -(RemoteState.ArenaReach + 1)), Quaternion.Identity, Vector3.Zero, 50f] },
        { "no number", [new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.Zero, 50f] },
        { "too fast", [Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 1e30f), 50f] },
        { "just too fast", [Vector3.Zero, Quaternion.Identity, new Vector3(0, RemoteState.MaxSpeed + 1, 0), 50f] },
        { "zero rotation", [Vector3.Zero, new Quaternion(0, 0, 0, 0), Vector3.Zero, 50f] },
        { "rotation without a number", [Vector3.Zero, new Quaternion(float.NaN, 0, 0, 1), Vector3.Zero, 50f] },
        { "health without end", [Vector3.Zero, Quaternion.Identity, Vector3.Zero, float.PositiveInfinity] },
        { "steering without a number", [Vector3.Zero, Quaternion.Identity, Vector3.Zero, 50f, float.NaN, 0f, 0f, 0f, true, true] },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void An_update_no_vehicle_in_the_arena_could_send_is_dropped_whole_and_does_not_count_as_heard(string what, object[] values)
    {
        var heardAt = remote.updateTime;
        // Moves the clock on; otherwise an update wrongly counted as heard would get the same time
        // as heardAt.
        run.Host.Step();
        remote.OnSerializeView(StateStream.ForReading(values), default);
        Assert.True(heard == remote.correctPlayerPos, what);
        Assert.Equal(80, remote.health);
        Assert.Equal(heardAt, remote.updateTime);
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_it_before_the_vehicle_takes_them()
    {
        // The rotation of length 2 is scaled to length 1, which is the identity. Health 250
        // becomes 100, and the controls 5, -9, 3 and -2 become 1, -1, 1 and 0: the handbrake stops
        // at 0, where the throttle may go down to -1. No step follows, so the controller must have
        // them at once.
        remote.OnSerializeView(StateStream.ForReading([heard, new Quaternion(0, 0, 0, 2), Vector3.Zero, 250f, 5f, -9f, 3f, -2f, false, false]), default);
        var controller = vehicle.GetComponent<VehicleController>()!;
        Assert.Equal(Quaternion.Identity, remote.correctPlayerRot);
        Assert.Equal(100, remote.health);
        Assert.Equal((1f, -1f, 1f, 0f), (controller.Steer, controller.Throttle, controller.Brake, controller.Handbrake));

        remote.OnSerializeView(StateStream.ForReading([heard, Quaternion.Identity, Vector3.Zero, -5f]), default);
        Assert.Equal(0, remote.health);
    }

    [Fact]
    public void A_copy_fed_absurd_updates_keeps_driving_with_finite_numbers()
    {
        // Takes the second column of each row, the values, and leaves out the description.
        foreach (var values in Absurd.Select(row => (object[])row[1]))
        {
            remote.OnSerializeView(StateStream.ForReading(values), default);
            run.Host.Step(5);
        }

        var body = vehicle.GetComponent<Rigidbody>()!;
        Assert.Empty(run.LogLines.Errors);
        // A length is finite only if its components are, so one check covers a whole vector or
        // rotation.
        Assert.True(float.IsFinite(vehicle.Transform.Position.Length()) && float.IsFinite(vehicle.Transform.Rotation.Length()), $"the copy at {vehicle.Transform.Position}");
        Assert.True(float.IsFinite(body.Velocity.Length()) && float.IsFinite(body.AngularVelocity.Length()), $"the copy moving at {body.Velocity}");
    }
}

/// <summary>Absurd updates over a real room: the device that reads them goes on and still takes its blows.</summary>
[Collection(ArenaCollection.Name)]
public sealed class AbsurdStreamArenaTests : IDisposable
{
    private readonly ArenaRun arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_device_fed_absurd_updates_of_another_vehicle_keeps_running_and_still_takes_damage()
    {
        var hummer = arena.Join("Hummer H2");
        arena.RunUntil(() => hummer.Local != null, "the Hummer's vehicle");
        var honda = arena.Join("Honda CRV");
        arena.RunUntil(() => hummer.Remotes.Count == 1 && honda.Local != null && honda.Remotes.Count == 1, "both vehicles on both devices");

        foreach (var values in RemoteStateTests.Absurd.Select(row => (object[])row[1]))
        {
            // Calls the reader directly, naming the copy's real owner and view, so the values
            // alone can be the reason to drop the update.
            honda.Do(() => honda.Remotes[0].OnSerializeView(StateStream.ForReading(values), new MessageInfo(honda.Remotes[0].kestrumView!.Owner, 0, honda.Remotes[0].kestrumView!)));
            for (var i = 0; i < 5; i++)
                arena.Step();
        }

        var copy = honda.See(() => honda.Remotes[0].synchronisableObject!.Transform.Position);
        Assert.True(float.IsFinite(copy.Length()), $"the copy at {copy}");
        Assert.Empty(honda.Run.LogLines.Errors);
        arena.BringTogether(hummer, honda);
        // The blow is dealt to the Hummer's copy of the Honda and has to cross the room to the
        // Honda's own device, which lowers the health there.
        hummer.Do(() => hummer.Remotes[0].remoteVehicleControllerScript!.setDamage(20));
        arena.RunUntil(() => honda.See(() => honda.Local!.health) < 100, "the Honda's owner takes the blow", maxFrames: 100);
    }
}
