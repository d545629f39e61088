using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Play.Replays;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Play;

/// <summary>
/// A jump is not won by holding the gas: straight down the run-up at full throttle the vehicle flies
/// past the landing, while the autopilot, taking off at the speed the landing asks, comes down on it.
/// A few shipped jumps from several locations, over water and over a drop, onto ground and a bridge.
/// </summary>
public sealed class JumpSpeedTests(ITestOutputHelper output)
{
    private const float MaxSeconds = 30f;

    [Theory]
    [InlineData("Hyundai Santa Fe", 2)]
    [InlineData("Dodge", 3)]
    [InlineData("Range Rover", 3)]
    [InlineData("Hummer H2", 3)]
    [InlineData("Ford Excursion", 1)]
    public void Full_gas_straight_overshoots_and_the_autopilot_lands(string vehicle, int level)
    {
        var gas = play(vehicle, level, autopilot: false);
        var pilot = play(vehicle, level, autopilot: true);
        output.WriteLine($"full gas: {gas}\nautopilot: {pilot}");

        Assert.False(gas.won, $"{vehicle} {level} won at full gas: {gas}");
        Assert.True(gas.landedAt > gas.landTo, $"{vehicle} {level} at full gas did not fly past the landing: {gas}");
        Assert.True(pilot.won, $"{vehicle} {level}: the autopilot lost: {pilot}");
        Assert.InRange(pilot.landedAt, pilot.landFrom, pilot.landTo);
    }

    private sealed record Run(bool won, string reason, float seconds, float lipSpeed, float wanted, float landedAt, float landFrom, float landTo)
    {
        public override string ToString() =>
            $"{(won ? "won" : "lost: " + reason)} after {seconds:0.0} s, off the lip at {lipSpeed:0.0} m/s (wanted {wanted:0.0}), came down {landedAt:0.0} m on (landing {landFrom:0}–{landTo:0} m)";
    }

    /// <summary>The mission played headless, by the autopilot or by a thumb held on the gas pedal, watching the flight off the lip.</summary>
    private static Run play(string vehicle, int level, bool autopilot)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 0, Log = new Log() });
        CourseFiles.open(host.Runtime, LevelCatalogue.build().First(g => g.vehicle == vehicle).levels[level].scene);
        GameContent.register(host.Runtime);
        LevelStart.Open(host, vehicle, level);
        if (autopilot)
            new GameObject("AutopilotHost").AddComponent<AutopilotHost>();
        else
            new GameObject("Thumb").AddComponent<FullGas>();
        var manager = GameManager.instance;
        TakeOff? jump = null;
        var (lipSpeed, landedAt, fallSpeed, flying) = (0f, float.NaN, 0f, false);
        for (var frame = 0; frame < MaxSeconds / host.FrameDelta && (frame == 0 || !manager.isGameFinished); frame++)
        {
            host.Step();
            jump ??= GameObject.FindAll<TakeOff>().SingleOrDefault();
            if (jump == null || GameScript.instance?.currentVehicleController is not { } car || !float.IsNaN(landedAt))
                continue;
            var body = car.GetComponent<Rigidbody>()!;
            var along = Vector2.Dot(new Vector2(car.Transform.Position.X - jump.foot.X, car.Transform.Position.Z - jump.foot.Z), jump.forward) - jump.rampLength;
            if (!flying && along > 0)
                (flying, lipSpeed) = (true, car.Speed);
            // Coming down stops the fall at once; a finish reached first is the landing.
            if (flying && (manager.isGameFinished || body.Velocity.Y - fallSpeed > 2f))
                landedAt = along;
            fallSpeed = body.Velocity.Y;
        }

        var outcome = RunOutcome.now();
        return new Run(outcome.won, manager.failureReason, outcome.seconds, lipSpeed, jump!.lipSpeed, landedAt, jump.landFrom, jump.landTo);
    }

    /// <summary>A player who holds the gas pedal down from the start and never steers.</summary>
    private sealed class FullGas : Behaviour
    {
        protected override void Update()
        {
            if (!Runtime.Current.Input.IsDown(0) && OnScreenControls.screenPointOf(ControlNames.gasPedal) is { } pedal)
                Runtime.Current.Input.Press(0, pedal);
        }
    }
}
