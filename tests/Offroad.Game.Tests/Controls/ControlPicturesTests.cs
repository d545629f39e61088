/*
 * Drives the on-screen controls with simulated fingers and checks how their pictures respond over
 * a counted number of frames. Each test builds its interface through ControlsRun, presses a
 * control by name, steps the host, and reads the picture's transform.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

public sealed class ControlPicturesTests
{
    [Theory]
    [InlineData(ControlNames.gasPedal, "GasPedalPicture")]
    [InlineData(ControlNames.reversePedal, "ReversePedalPicture")]
    public void A_pedal_eases_down_while_pressed_and_back_when_let_go(string pedal, string pictureName)
    {
        using var run = new ControlsRun();
        var picture = GameObject.Find(pictureName)!.Transform;

        run.press(0, pedal);
        run.Host.Step();
        // One frame covers three tenths of the way from 1 to 0.8, which gives 0.94.
        Assert.Equal(0.94f, picture.LocalScale.X, 4);
        run.Host.Step(30);
        Assert.Equal(new Vector3(0.8f), picture.LocalScale, new Vector3Tolerance(0.001f));

        run.Host.Input.Release(0);
        run.Host.Step(2);
        // Two frames after release the picture is two fifths of the way back from 0.8 to 1, at
        // 0.88.
        Assert.Equal(0.8f + 0.4f * 0.2f, picture.LocalScale.X, 3);
        run.Host.Step(30);
        Assert.Equal(Vector3.One, picture.LocalScale, new Vector3Tolerance(0.001f));
    }

    [Theory]
    [InlineData(100, -70)]
    [InlineData(-100, 70)]
    public void The_wheel_picture_turns_seventy_degrees_at_full_lock(float dx, float degrees)
    {
        using var run = new ControlsRun(controlType.SWheel);
        var picture = GameObject.FindAll<SteeringWheelScript>().Single();
        run.press(0, ControlNames.steeringWheel, new(0, 40));
        run.Host.Step();
        run.Host.Input.Move(0, ControlsRun.pointOf(ControlNames.steeringWheel) + new Vector2(dx, 40));
        run.Host.Step(100);

        Assert.Equal(MathF.Sign(dx), InputManager.roll, 3);
        // The turned X axis shows the angle on screen: a finger moved by +100 gives roll 1 and -70
        // degrees. A Z of 0 shows that the picture turned only in its own plane.
        var side = Vector3.Transform(Vector3.UnitX, picture.Transform.Rotation);
        Assert.Equal(degrees, MathF.Atan2(side.Y, side.X) * 180 / MathF.PI, 0.5f);
        Assert.Equal(0, side.Z, 4);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
