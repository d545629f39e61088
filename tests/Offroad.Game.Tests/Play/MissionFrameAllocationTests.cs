using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

/// <summary>
/// Once a mission runs, its frames allocate nothing on the stepping thread: the HUD, the controls, the rules
/// and the vehicle together. Bytes are counted by the runtime per thread, so the figure does not depend on timing.
/// </summary>
public sealed class MissionFrameAllocationTests
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 300;
    private const int GasFinger = 1;
    private const int SteerFinger = 2;

    [Theory]
    // Places where the circles it drives stay clear of gates and the chassis never scrapes the ground:
    // a contact that begins makes its collision for the handlers, as an event may.
    [InlineData("forest", "Jeep Grand Cherokee", 1)]
    [InlineData("desert", "Hyundai Santa Fe", 3)]
    [InlineData("winter", "Hyundai Santa Fe", 4)]
    [InlineData("freestyle", "Hyundai Santa Fe", 6)]
    // Its speedometer has the engine-speed bar along the rim.
    [InlineData("winter", "Honda CRV", 1)]
    public void Frames_of_a_mission_with_the_gas_and_a_steering_button_held_allocate_nothing(string location, string vehicle, int level)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        CourseFiles.open(host.Runtime, location);
        GameContent.register(host.Runtime);
        LevelStart.Open(host, vehicle, level, location);
        host.Step(WarmUpFrames / 2);
        host.Input.Press(GasFinger, OnScreenControls.screenPointOf(ControlNames.gasPedal)!.Value);
        host.Input.Press(SteerFinger, OnScreenControls.screenPointOf(ControlNames.rollLeft)!.Value);
        host.Step(WarmUpFrames / 2);
        var clock = GameManager.instance.timerTime;

        var allocating = new List<(int Frame, long Bytes)>(MeasuredFrames);
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
                allocating.Add((frame, bytes));
        }

        var driven = GameScript.instance!.currentVehicleController!;
        Assert.False(GameManager.instance.isGameFinished);
        Assert.True(driven.Speed > 3, $"the held gas drives the vehicle ({driven.Speed} m/s)");
        Assert.True(MathF.Abs(GameManager.instance.timerTime - clock) > 5, "the clock ran, its text changing every second");
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Select(a => $"{a.Frame} ({a.Bytes} B)")));
    }
}
