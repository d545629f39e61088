using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Hud;

/// <summary>The thumb controls step aside while keys drive and come back at the first touch, still working while faded.</summary>
public sealed class ControlsFadeTests : IDisposable
{
    private readonly OverlayRun run = new();

    public void Dispose() => run.Dispose();

    private static ControlsFade Fade => GameObject.FindAll<ControlsFade>().Single();

    private static MeshRenderer GasPicture => GameObject.Find(ControlNames.gasPedal)!.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;

    private void Hold(int finger, string control, int frames)
    {
        run.Host.Input.Press(finger, OnScreenControls.screenPointOf(control)!.Value);
        run.Host.Step(frames);
        run.Host.Input.Release(finger);
        run.Host.Step();
    }

    [Fact]
    public void A_key_fades_the_controls_out_without_taking_them_away_and_a_touch_brings_them_back()
    {
        run.Play("Hyundai Santa Fe", 0);
        var shownColour = GasPicture.Material.Color;
        Assert.Equal(1f, Fade.shown);

        // A key holds the gas through a finger of its own: it still drives, and the pictures go.
        run.Host.Input.Press(OnScreenControls.firstKeyFinger, OnScreenControls.screenPointOf(ControlNames.gasPedal)!.Value);
        run.Host.Step(40);
        Assert.True(InputManager.gasPedal);
        Assert.Equal(0f, Fade.shown);
        Assert.False(GasPicture.Enabled);
        var caption = GameObject.Find(ControlNames.gasPedal)!.GetComponent<TextMesh>()!;
        Assert.Equal(0f, caption.Color.A);
        Assert.Equal(0f, caption.Outline.A);
        run.Host.Input.Release(OnScreenControls.firstKeyFinger);
        run.Host.Step();

        // The first touch of a thumb (or the mouse) brings them back as they were.
        Hold(0, ControlNames.reversePedal, 40);
        Assert.Equal(1f, Fade.shown);
        Assert.True(GasPicture.Enabled);
        Assert.Equal(shownColour, GasPicture.Material.Color);
        Assert.Equal(1f, caption.Color.A);
    }

    [Fact]
    public void The_control_type_setting_still_swaps_wheel_and_buttons_while_the_controls_are_faded()
    {
        GameSettings.setControlType(controlType.LRButtons);
        run.Play("Hyundai Santa Fe", 0);
        Hold(OnScreenControls.firstKeyFinger, ControlNames.gasPedal, 30);

        GameSettings.setControlType(controlType.SWheel);
        run.Host.Step(45);
        Assert.NotNull(GameObject.Find(ControlNames.steeringWheel));
        Assert.Null(GameObject.Find(OnScreenControls.leftRightButtonsName));
        Assert.Equal(0f, Fade.shown);
    }
}
