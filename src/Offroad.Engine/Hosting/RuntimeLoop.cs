namespace Offroad.Engine;

public sealed partial class Runtime
{
    /// <summary>Longest frame the game clock takes in; a longer stall is played as slow motion.</summary>
    public const float MaxFrameDelta = 0.2f;

    private double fixedAccumulator;

    /// <summary>Raised once per physics step, after every FixedUpdate of that step.</summary>
    public event Action? PhysicsStep;

    /// <summary>
    /// One frame, in this order:
    ///  1. a scene load that is ready and allowed replaces the scene (survivors stay);
    ///  2. clocks: the frame delta (at most <see cref="MaxFrameDelta"/>) times the time scale is added to game time;
    ///  3. the touches fed since the last frame become this frame's touches;
    ///  4. Start of behaviours that have not started;
    ///  5. physics steps of 0.02 s while the game time owes them: FixedUpdate, then the physics world
    ///     (its collision and trigger handlers at the end of it), then <see cref="PhysicsStep"/>;
    ///  6. Start of behaviours created by the steps, then Update;
    ///  7. routines waiting a frame, seconds or a condition, then scheduled calls that are due;
    ///  8. LateUpdate;
    ///  9. the caller draws (a window), then routines waiting for the end of the frame;
    /// 10. objects destroyed this frame go.
    /// At time scale 0 the frame delta is 0: no physics step runs and game time stands still, so timed
    /// waits and scheduled calls hold; Update, LateUpdate and routines waiting a frame or a condition
    /// still run, which is what paused menus live on.
    /// </summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        Scenes.Update();

        var delta = Math.Min(Math.Max(unscaledDelta, 0f), MaxFrameDelta);
        Clock.FrameCount++;
        Clock.UnscaledFrameDelta = delta;
        Clock.UnscaledTime += delta;
        Clock.FrameDelta = delta * Clock.TimeScale;
        Clock.GameTime += Clock.FrameDelta;

        Input.BeginFrame();
        World.RunPendingStarts();
        RunPhysicsSteps();

        World.RunPendingStarts();
        World.RunUpdate();
        World.Routines.ResumeFrameWaits();
        World.Scheduler.RunDue();
        World.RunLateUpdate();
        Store.RetryKept(Clock.UnscaledTime);

        draw?.Invoke();
        World.Routines.ResumeEndOfFrame();
        World.ProcessDestroys();
    }

    private void RunPhysicsSteps()
    {
        fixedAccumulator += Clock.FrameDelta;
        // A little slack so that a frame of exactly one step never misses it to rounding.
        const double slack = 1e-7;
        while (fixedAccumulator + slack >= GameClock.FixedStep)
        {
            fixedAccumulator -= GameClock.FixedStep;
            Clock.FixedTime += GameClock.FixedStep;
            Clock.InFixedStep = true;
            try
            {
                World.RunFixedUpdate();
                physics?.Step();
                PhysicsStep?.Invoke();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }
}
