/*
 * Feeds finger events to the host and checks the touches a game would read in each frame. Press,
 * Move and Release take effect at the next Step, after which Input.Touches describes that frame
 * alone.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class InputStateTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_and_ended()
    {
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();
        host.Input.Press(0, new Vector2(100, 100));
        Frame();
        host.Input.Move(0, new Vector2(110, 100));
        Frame();
        Frame();
        host.Input.Release(0);
        Frame();
        // The fifth frame adds nothing to the list: an ended touch is reported for one frame and
        // then dropped.
        Frame();

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(10, 0)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)],
            phases);

        void Frame()
        {
            host.Step();
            phases.AddRange(Input.Touches.Select(t => (t.Phase, t.DeltaPosition)));
        }
    }

    [Fact]
    public void A_tap_between_two_frames_is_still_seen_once_down_and_once_up()
    {
        host.Input.Press(3, new Vector2(5, 5));
        // Both events arrive before a frame runs, so the release is held back a frame; otherwise
        // the game would miss the tap.
        host.Input.Release(3);
        host.Step();
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).Phase);
        host.Step();
        Assert.Empty(Input.Touches);
    }
}
