/*
 * Checks the controls that act once per tap: camera switch, refresh, pause and the name of the
 * clicked button. The tests press a finger, step the host and look at InputManager, or at the
 * per-frame records of an early and a late reader, which run before and after the input pass. The
 * result of a tap lasts for one frame while pause is a lasting toggle, so the number of steps
 * between press, check and release matters.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Tests.Controls;

public sealed class TapsTests : IDisposable
{
    private readonly ControlsRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A point where the tests expect no control; it is worked out on each read and so follows the
    /// current screen size.
    /// </summary>
    private Vector2 screenCentre => new(run.Host.Runtime.ScreenSize.Width / 2f, run.Host.Runtime.ScreenSize.Height / 2f);

    [Theory]
    [InlineData(ControlNames.switchCamera, true, false, "")]
    [InlineData(ControlNames.refreshButton, false, true, "")]
    [InlineData(ControlNames.gasPedal, false, false, ControlNames.gasPedal)]
    [InlineData(ControlNames.handBrake, false, false, ControlNames.handBrake)]
    public void A_tap_held_for_a_while_is_seen_exactly_once_by_readers_before_and_after_the_pass(string control, bool switchCamera, bool refresh, string clicked)
    {
        // Past the refresh guard, which counts from the start of the run.
        run.Host.Step(100);
        run.press(0, control);
        run.Host.Step(10);
        run.Host.Input.Release(0);
        run.Host.Step(5);

        // The finger was down for ten frames, yet just one record of each reader may carry the
        // tap, whichever side of the pass that reader runs on.
        foreach (var reader in new[] { run.Early, run.Late })
        {
            Assert.Equal(switchCamera ? 1 : 0, reader.frames.Count(f => f.SwitchCamera));
            Assert.Equal(refresh ? 1 : 0, reader.frames.Count(f => f.Refresh));
            // Pedals report their name as the clicked button; switchCamera and refreshButton raise
            // their own flag instead and leave the name empty.
            Assert.Equal(clicked == "" ? 0 : 1, reader.frames.Count(f => f.Clicked != ""));
            Assert.All(reader.frames, f => Assert.True(f.Clicked == "" || f.Clicked == clicked));
        }
    }

    [Fact]
    public void Refresh_taps_within_one_and_a_half_seconds_of_the_last_accepted_one_are_ignored()
    {
        var accepted = new List<float>();

        // Game time of each tap's first frame: the guard counts from 0 at the start.
        foreach (var at in new[] { 0.5f, 1.6f, 2.6f, 3.0f, 3.2f, 4.0f })
        {
            // Stops one frame short of the wanted time, so that the step after the press is the
            // first frame at or past it.
            run.Host.RunUntil(() => Time.Now + run.Host.FrameDelta >= at, 500, $"game time {at}");
            run.press(0, ControlNames.refreshButton);
            run.Host.Step();
            if (InputManager.refresh)
                accepted.Add(Time.Now);
            run.Host.Input.Release(0);
            run.Host.Step();
            Assert.False(InputManager.refresh);
        }

        // With a guard of 1.5 seconds from time 0, 0.5 is too early and 1.6 is accepted; 2.6 and
        // 3.0 are too close to 1.6, 3.2 is accepted, and 4.0 comes only 0.8 later. Ignored taps
        // must not restart the guard, or 3.2 would be refused because of 3.0.
        Assert.Equal([1.6f, 3.2f], accepted.Select(t => MathF.Round(t, 1)));
        // The timer keeps the time of the last accepted tap, not that of the refused one at 4.0.
        Assert.Equal(3.2f, ControlsRun.Manager.timer, 1);
    }

    [Fact]
    public void Every_tap_on_pause_flips_it_two_in_one_frame_cancel_and_a_new_level_clears_it()
    {
        run.tap(0, ControlNames.pause);
        Assert.True(InputManager.pause);
        // A second tap flips it back; holding the finger there flips nothing more.
        run.press(0, ControlNames.pause);
        run.Host.Step(20);
        Assert.False(InputManager.pause);
        run.Host.Input.Release(0);
        run.Host.Step();

        // Two fingers landing in the same frame flip the toggle twice, so it ends at false, where
        // it began.
        run.press(0, ControlNames.pause);
        run.press(1, ControlNames.pause);
        run.Host.Step();
        Assert.False(InputManager.pause);
        run.Host.Input.Release(0);
        run.Host.Input.Release(1);
        run.Host.Step();

        run.tap(0, ControlNames.pause);
        Assert.True(InputManager.pause);
        // Started while paused, so a pause carried over into the new level would show after its
        // first frame.
        run.Host.StartScene(ControlsRun.sceneName);
        run.Host.Step();
        Assert.False(InputManager.pause);
    }

    [Fact]
    public void Taps_at_time_scale_zero_still_count_and_the_steering_holds_still()
    {
        // Frozen with the steering at rest on its target, then a button held.
        Time.TimeScale = 0;
        run.Host.Step(3);
        Assert.Equal(0, InputManager.roll);
        run.press(0, ControlNames.rollRight);
        run.Host.Step(10);
        // The pass sets the target even while time is frozen, but easing needs elapsed time, so
        // roll stays at 0.
        Assert.Equal(1, ControlsRun.Manager.mRoll);
        Assert.Equal(0, InputManager.roll);

        run.tap(1, ControlNames.pause);
        Assert.True(InputManager.pause);
        Time.TimeScale = 1;
        run.Host.Step(5);
        // Finger 0 still holds rollRight, so roll starts to move toward 1 as soon as time runs
        // again.
        Assert.InRange(InputManager.roll, 0.01f, 1f);
    }

    [Fact]
    public void The_name_of_any_other_tapped_object_is_the_clicked_button_and_the_later_touch_wins()
    {
        // Builds an extra control by hand: the UI layer lets the interface camera see it, the
        // collider lets a touch hit it, and the anchor puts it at the top centre, 0.08 below the
        // edge. Calling place directly puts it in position before the first touch.
        var mute = new GameObject("MuteButton") { Layer = Layers.NameToLayer("UI") };
        mute.Transform.SetParent(GameObject.Find(ControlNames.uiCamera)!.Transform, worldPositionStays: false);
        mute.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.02f);
        var anchor = mute.AddComponent<ScreenAnchor>();
        anchor.camera = GameObject.Find(ControlNames.uiCamera)!.GetComponent<Camera>();
        anchor.anchor = new(0.5f, 1);
        anchor.offset = new(0, -0.08f);
        anchor.place();

        // Both touches start in the same frame and both objects could give a name, so the expected
        // name shows which touch decides.
        run.press(0, ControlNames.gasPedal);
        run.press(1, "MuteButton");
        run.Host.Step();
        Assert.Equal("MuteButton", InputManager.clickedButton);
        run.Host.Step();
        Assert.Equal("", InputManager.clickedButton);

        run.Host.Input.Release(0);
        run.Host.Input.Release(1);
        run.Host.Step(2);
        // This tap hits no object, so the name must stay empty.
        run.Host.Input.Press(0, screenCentre);
        run.Host.Step();
        Assert.Equal("", InputManager.clickedButton);
        Assert.All(run.Late.frames, f => Assert.False(f.SwitchCamera || f.Refresh));
    }
}
