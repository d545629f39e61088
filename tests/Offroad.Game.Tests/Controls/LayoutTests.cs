/*
 * Checks where the on-screen controls end up and how the interface camera is set apart from the
 * world. The layout test resizes the screen, steps once so that the new size takes effect, then
 * takes the screen point of each control and casts a ray back through the interface camera to see
 * what lies there. The camera test reads the camera's settings and the layers of the colliders.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

public sealed class LayoutTests
{
    private static readonly string[] pedals = [ControlNames.gasPedal, ControlNames.reversePedal, ControlNames.handBrake];
    private static readonly string[] buttons = [ControlNames.pause, ControlNames.refreshButton, ControlNames.switchCamera];

    [Theory]
    [InlineData(1280, 720, controlType.LRButtons)]
    [InlineData(1920, 1080, controlType.SWheel)]
    [InlineData(960, 720, controlType.LRButtons)]
    [InlineData(960, 720, controlType.SWheel)]
    [InlineData(2560, 1080, controlType.SWheel)]
    public void After_a_resize_every_shown_control_is_on_screen_under_its_own_centre(int width, int height, controlType type)
    {
        using var run = new ControlsRun(type);
        run.Host.Runtime.ScreenSize = (width, height);
        run.Host.Step();
        var camera = GameObject.Find(ControlNames.uiCamera)!.GetComponent<Camera>()!;
        string[] steering = type == controlType.SWheel ? [ControlNames.steeringWheel] : [ControlNames.rollLeft, ControlNames.rollRight];

        foreach (var control in pedals.Concat(buttons).Concat(steering))
        {
            var point = ControlsRun.pointOf(control);
            Assert.InRange(point.X, 0, width);
            Assert.InRange(point.Y, 0, height);
            // The ray must land on this very control, so the test fails when its collider is
            // elsewhere and also when another control lies in front of it.
            Assert.True(Physics.Raycast(camera.ScreenPointToRay(point), out var hit), control);
            Assert.Equal(control, hit.GameObject.Name);
            // The pair means (right half, upper half). Pedals belong at the lower right, steering
            // at the lower left and the other buttons along the top; their horizontal half is
            // copied from the measured value, so either side will do.
            var corner = (point.X > width / 2f, point.Y > height / 2f);
            var expected = pedals.Contains(control) ? (true, false) : steering.Contains(control) ? (false, false) : (corner.Item1, true);
            Assert.Equal(expected, corner);
        }
    }

    [Fact]
    public void The_interface_camera_sees_only_the_interface_from_far_below_the_world()
    {
        using var run = new ControlsRun();
        var cameraObject = GameObject.Find(ControlNames.uiCamera)!;
        var camera = cameraObject.GetComponent<Camera>()!;
        var ui = Layers.NameToLayer("UI");

        Assert.True(camera.Orthographic);
        // OrthographicSize is half the view height, so the view is one world unit high.
        Assert.Equal(1, camera.OrthographicSize * 2);
        // The mask has one bit per layer, and equality with a single bit rules out all other
        // layers.
        Assert.Equal(1 << ui, camera.CullingMask);
        Assert.True(cameraObject.Transform.Position.Y <= -1000);
        Assert.Equal(Vector3.UnitZ, camera.Transform.Forward);
        Assert.Same(camera, ControlsRun.Manager.uiCamera);
        // Inactive objects are searched too, so a control that is switched off must still be on
        // the interface layer.
        Assert.All(GameObject.FindAll<BoxCollider>(includeInactive: true), c => Assert.Equal(ui, c.GameObject.Layer));
    }
}
