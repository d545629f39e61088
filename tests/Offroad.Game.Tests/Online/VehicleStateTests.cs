/*
 * Tests what a remote copy does with the updates it reads: moving towards the owner, holding still
 * in silence, showing damage and vanishing. VehicleStateTests sends updates with receive and steps
 * the host at 0.02 s a frame; the copy is kinematic, so only the pull moves it and positions can
 * be worked out exactly. RammingTests stands apart and calls the static damage formula with plain
 * numbers, without any game running.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Online;
using Offroad.Game.Play;
using Offroad.Net;

namespace Offroad.Game.Tests.Online;

/// <summary>A remote copy of a vehicle in an arena without a room: what it does with the updates it reads.</summary>
public sealed class VehicleStateTests : IDisposable
{
    private readonly RemoteCopy copy = new(heldOutOfPhysics: true);

    private GameRun run => copy.Run;

    private RemoteVehicle remote => copy.Remote;

    private GameObject vehicle => copy.Vehicle;

    public void Dispose() => copy.Dispose();

    /// <summary>
    /// Sends an update with no rotation. What is passed in rest follows the health in stream order:
    /// steer, throttle, brake, handbrake, traction control, brake assist.
    /// </summary>
    private void receive(Vector3 position, Vector3 velocity, float health, params object[] rest) =>
        remote.OnSerializeView(StateStream.ForReading([position, Quaternion.Identity, velocity, health, .. rest]), default);

    /// <summary>
    /// Names of the damage effects hanging under DriverView, without the labels that share that
    /// parent.
    /// </summary>
    private string[] effects() => vehicle.Transform.Find("DriverView")!.Children.Select(c => c.GameObject.Name).Where(n => !n.StartsWith("Label", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_fresh_update_pulls_the_copy_towards_where_the_owner_is_by_now_and_a_far_one_puts_it_there()
    {
        vehicle.Transform.Position = new Vector3(0, 0, -4);
        receive(Vector3.Zero, new Vector3(10, 0, 0), 100, 0f, 1f, 0f, 0f, true, true);
        // Makes the update half a second old. At 10 m/s the owner is then 5 m on, and 5.2 m after
        // the step, so a tenth of the way gives 0.52; on the other axis -4 shrinks by a tenth to
        // -3.6.
        remote.updateTime = Time.Now - 0.5f;
        run.Host.Step();
        // A tenth of the way (Δt × 5) from where it was towards 5 m (and a step) ahead of the received place.
        Assert.Equal(0.52f, vehicle.Transform.Position.X, 1);
        Assert.Equal(-3.6f, vehicle.Transform.Position.Z, 2);

        // With no velocity the goal is the origin itself. From 14.9 m the copy is only pulled
        // closer, while 15 m already counts as far and puts it exactly there.
        foreach (var (distance, jumps) in new[] { (14.9f, false), (15f, true) })
        {
            vehicle.Transform.Position = new Vector3(0, 0, -distance);
            receive(Vector3.Zero, Vector3.Zero, 100, 0f, 1f, 0f, 0f, true, true);
            run.Host.Step();
            Assert.Equal(jumps, vehicle.Transform.Position == Vector3.Zero);
        }
    }

    [Fact]
    public void Silence_for_a_second_holds_the_copy_with_the_handbrake_and_the_next_update_releases_it()
    {
        receive(Vector3.Zero, Vector3.Zero, 100, 0.5f, 1f, 0.2f, 0f, false, true);
        var controller = vehicle.GetComponent<VehicleController>()!;
        Assert.Equal((0.5f, 1f, 0.2f, 0f, false, true), (controller.Steer, controller.Throttle, controller.Brake, controller.Handbrake, controller.TractionControl, controller.BrakeAssist));

        // 52 frames are 1.04 s, just over the second of silence. Steering and throttle drop to 0,
        // but the brake keeps its received 0.2.
        run.Host.Step(52);
        Assert.Equal((0f, 0f, 0.2f, 1f), (controller.Steer, controller.Throttle, controller.Brake, controller.Handbrake));
        receive(Vector3.Zero, Vector3.Zero, 100, 0.5f, 1f, 0.2f, 0f, false, true);
        // No step lies between, so reading the update releases the handbrake by itself.
        Assert.Equal(0f, controller.Handbrake);
    }

    [Fact]
    public void A_short_or_mistyped_update_keeps_what_came_before_and_still_counts_as_heard()
    {
        // A bool stands where the health should be. The position before it is kept and health
        // stays at 100, and unlike an absurd update this one does renew updateTime.
        remote.OnSerializeView(StateStream.ForReading([new Vector3(3, 0, 0), Quaternion.Identity, Vector3.Zero, true]), default);
        Assert.Equal(new Vector3(3, 0, 0), remote.correctPlayerPos);
        Assert.Equal(100, remote.health);
        Assert.Equal(Time.Now, remote.updateTime);
    }

    /// <summary>
    /// State runs downwards: -1 for no damage shown, 2 for smoke, 1 for fire, 0 for the explosion.
    /// Smoke begins at exactly 30, as 30.5 shows nothing. A later effect replaces the earlier one,
    /// so 25 then 10 leaves fire alone, and 100 then 5 goes straight to fire.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 25 }, new[] { "Smoke" }, 2)]
    [InlineData(new float[] { 25, 10 }, new[] { "Fire" }, 1)]
    [InlineData(new float[] { 100, 5 }, new[] { "Fire" }, 1)]
    [InlineData(new float[] { 30 }, new[] { "Smoke" }, 2)]
    [InlineData(new float[] { 30.5f }, new string[0], -1)]
    [InlineData(new float[] { 25, 10, 0 }, new[] { "Explosion" }, 0)]
    public void Health_read_from_the_owner_shows_smoke_then_fire_then_the_explosion(float[] healths, string[] shown, int state)
    {
        foreach (var health in healths)
        {
            receive(Vector3.Zero, Vector3.Zero, health, 0f, 0f, 0f, 0f, true, true);
            run.Host.Step();
        }

        Assert.Equal(state, remote.state);
        Assert.Equal(shown, effects());
    }

    [Fact]
    public void A_copy_that_reached_nothing_vanishes_five_seconds_later_without_ending_this_devices_game()
    {
        receive(Vector3.Zero, Vector3.Zero, 0, 0f, 0f, 0f, 0f, true, true);
        // 240 frames are 4.8 s, just short of the five; the next 20 bring it to 5.2 s.
        run.Host.Step(240);
        Assert.True(remote.IsAlive);
        run.Host.Step(20);
        Assert.False(remote.IsAlive);
        Assert.True(vehicle.IsDestroyed);
        Assert.False(GameManager.instance.isGameFinished);
    }
}

/// <summary>
/// Checks the damage formula, whose arguments are impulse, zone, then own mass and velocity, then
/// those of the other vehicle.
/// </summary>
public sealed class RammingTests
{
    private static readonly Vector3 eastFast = new(20, 0, 0);

    /// <summary>
    /// With every other factor at 1 the results fit impulse × zone / 45000: 4500 × 10 gives 1 and
    /// 4500 × 250 gives 25. The last row would reach 100 and is cut to 40.
    /// </summary>
    [Theory]
    [InlineData(4500f, 10f, 1f)]
    [InlineData(4500f, 250f, 25f)]
    [InlineData(45000f, 100f, 40f)]
    public void Damage_grows_with_the_impulse_and_the_zone_and_is_capped_at_40(float impulse, float zone, float expected)
    {
        // The other stands still and weighs the same: closing equals the own speed, every factor at 1.
        var damage = LocalVehicleControllerScript.damage(impulse, zone, 2000, new Vector3(10, 0, 0), 2000, Vector3.Zero);
        Assert.Equal(expected, damage, 3);
    }

    [Fact]
    public void Standing_still_deals_nothing_and_a_heavier_faster_target_adds_to_the_blow()
    {
        // Impulse and zone alone would give 10 here, so the zero comes from the own speed.
        Assert.Equal(0, LocalVehicleControllerScript.damage(45000, 10, 2000, Vector3.Zero, 2000, Vector3.Zero));
        var plain = LocalVehicleControllerScript.damage(4500, 10, 2000, eastFast, 2000, Vector3.Zero);
        // Changes mass and velocity of the target together, so it shows their joint effect. The
        // plain blow is about 1, far enough below 40 that the cap cannot hide the difference.
        var head = LocalVehicleControllerScript.damage(4500, 10, 2000, eastFast, 3200, -eastFast);
        Assert.True(head > plain, $"head-on into a heavier vehicle {head} vs a standing one {plain}");
    }
}
