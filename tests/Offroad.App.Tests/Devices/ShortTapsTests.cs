/*
 * Feeds single frames that carry a tap or a pressed key and nothing held, then idle frames, to see
 * that the game notices the tap once and keeps nothing afterwards. DeviceRun passes each frame
 * through TouchFeeder and steps the host. A tap has to last over two frames as a touch that begins
 * and then ends, although the device reports it in only one.
 */
using Offroad.App.Devices;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.App.Tests.Devices;

/// <summary>A key or click that went down and up between two frames is seen by the game as a tap all the same.</summary>
public sealed class ShortTapsTests
{
    private static readonly DeviceFrame Nothing = DeviceFrame.Idle;

    [Fact]
    public void A_key_tapped_between_frames_taps_its_control_once_and_leaves_nothing_held()
    {
        using var run = new DeviceRun();
        var cameraTaps = 0;
        run.Frame(Nothing with { TappedControls = new HashSet<string> { ControlNames.switchCamera, ControlNames.pause } });
        for (var frame = 0; frame < 10; frame++)
        {
            // Counted before the next frame is fed, so the first pass sees the result of the tap
            // frame itself.
            cameraTaps += InputManager.switchCamera ? 1 : 0;
            run.Frame(Nothing);
        }

        Assert.Equal(1, cameraTaps);
        // Pause flips with each tap, so it is on only if the tap was not counted a second time.
        Assert.True(InputManager.pause);
        Assert.DoesNotContain(run.Host.Input.Touches, t => t.Phase != TouchPhase.Ended);
    }

    [Fact]
    public void A_click_between_frames_lands_where_the_pointer_is_as_a_begun_then_ended_touch()
    {
        using var run = new DeviceRun();
        var pause = Held.PointOf(ControlNames.pause);
        run.Frame(Nothing with { MouseTap = pause });
        Assert.Equal(TouchPhase.Began, Assert.Single(run.Host.Input.Touches, t => t.FingerId == TouchFeeder.MouseFinger).Phase);
        Assert.True(InputManager.pause);

        run.Frame(Nothing);
        // The frame after the tap carries only the ended touch, and one frame later the list is
        // empty.
        Assert.Equal(TouchPhase.Ended, Assert.Single(run.Host.Input.Touches).Phase);
        run.Frame(Nothing);
        Assert.Empty(run.Host.Input.Touches);
        // The end of the touch must not count as another tap, which would switch pause off again.
        Assert.True(InputManager.pause);
    }

    [Fact]
    public void The_key_pressed_reaches_the_game_for_one_frame()
    {
        using var run = new DeviceRun();
        run.Frame(Nothing with { PressedKey = 'G', PressedButton = 7 });
        Assert.Equal(('G', 7), (Input.KeyDown, Input.ButtonDown));
        run.Frame(Nothing);
        // AnyKeyDown covers the key and the button, so neither may carry over into the idle frame.
        Assert.False(Input.AnyKeyDown);
    }
}
