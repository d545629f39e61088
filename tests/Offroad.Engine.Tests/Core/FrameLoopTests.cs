/*
 * Pins down the order and timing of the frame loop: handlers, routines, scheduled calls, physics
 * steps and errors. Each test gets a fresh host and advances it by hand with Step, so time passes
 * only when the test says so, 0.02 s a frame unless FrameDelta is set. Most of them read a shared
 * journal, in which Recorder components and routines note what ran.
 */
using System.Collections;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> journal = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void One_frame_runs_its_handlers_in_the_documented_order()
    {
        var gameObject = new GameObject("probe");
        gameObject.AddComponent(new Recorder(journal, "r")
        {
            RoutineOnStart = () => Routine(journal),
        });
        gameObject.GetComponent<Recorder>()!.Invoke(nameof(Recorder.Ping), 0);
        // Awake and OnEnable run inside AddComponent, while Start waits for the first frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        journal.Clear();
        host.Step();
        // The routine started from Start runs to its first yield at once, hence its entry before
        // FixedUpdate. The call scheduled with delay 0 comes between Update and LateUpdate.
        Assert.Equal(["r.Start", "routine.begins", "r.FixedUpdate", "r.Update", "r.Ping", "r.LateUpdate"], journal);

        journal.Clear();
        host.Step();
        // A null wait resumes after Update, and an end-of-frame wait resumes after LateUpdate of
        // that same frame.
        Assert.Equal(["r.FixedUpdate", "r.Update", "routine.next-frame", "r.LateUpdate", "routine.end-of-frame"], journal);

        static IEnumerator Routine(List<string> journal)
        {
            journal.Add("routine.begins");
            yield return null;
            journal.Add("routine.next-frame");
            yield return new WaitForEndOfFrame();
            journal.Add("routine.end-of-frame");
        }
    }

    [Fact]
    public void At_time_scale_zero_game_time_waits_stand_still_but_frames_go_on()
    {
        var recorder = new GameObject("probe").AddComponent(new Recorder(journal, "r"));
        var afterSeconds = false;
        var framesSeen = 0;
        recorder.StartCoroutine(After(new WaitForSeconds(0.1f), () => afterSeconds = true));
        recorder.StartCoroutine(EveryFrame(() => framesSeen++));
        recorder.Invoke(nameof(Recorder.Ping), 0.1f);
        // Time stops only after the waits are set up, so they are pending for all 20 frames.
        Time.TimeScale = 0;

        journal.Clear();
        host.Step(20);

        Assert.Equal(0f, Time.Now);
        Assert.DoesNotContain("r.FixedUpdate", journal);
        Assert.DoesNotContain("r.Ping", journal);
        Assert.False(afterSeconds);
        Assert.Equal(20, journal.Count(j => j == "r.Update"));
        Assert.Equal(20, journal.Count(j => j == "r.LateUpdate"));
        Assert.Equal(1 + 20, framesSeen); // a routine runs up to its first wait at once
        // Unscaled time ignores the scale: 20 frames of 0.02 s make 0.4 s.
        Assert.Equal(0.4f, Time.UnscaledNow, 4);

        Time.TimeScale = 1;
        // Five frames of 0.02 s make up the 0.1 s that both the routine and the scheduled call
        // still had to wait.
        host.Step(5);
        Assert.True(afterSeconds);
        Assert.Contains("r.Ping", journal);
    }

    /// <summary>
    /// Every row adds up to one second of game time, hence 50 steps of 0.02 s: 20 × 0.05 takes
    /// several steps in a frame, 100 × 0.02 × 0.5 one every other frame. At 1/60 s some frames have
    /// no step, and rounding must not lose the last one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(0.01f, 1f, 100, 50)]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(0.02f, 0.5f, 100, 50)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    public void Physics_steps_follow_the_game_time_the_frames_add_up_to(float frameDelta, float timeScale, int frames, int expectedSteps)
    {
        host.FrameDelta = frameDelta;
        Time.TimeScale = timeScale;
        var steps = 0;
        host.Runtime.PhysicsStep += () => steps++;

        host.Step(frames);

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedSteps * 0.02f, Time.FixedTime, 3);
    }

    [Fact]
    public void A_long_stall_is_taken_in_as_at_most_a_fifth_of_a_second()
    {
        var steps = 0;
        host.Runtime.PhysicsStep += () => steps++;
        host.FrameDelta = 3f;

        host.Step();

        // The 3 s frame is cut to 0.2 s, and 0.2 / 0.02 = 10 steps.
        Assert.Equal(10, steps);
        Assert.Equal(0.2f, Time.Now, 4);
    }

    [Fact]
    public void Routines_wait_seconds_conditions_and_other_routines()
    {
        var recorder = new GameObject("probe").AddComponent(new Recorder(journal, "r"));
        var gate = false;
        // The value StartCoroutine returns can itself be yielded, which is how the outer routine
        // waits for this one.
        var inner = recorder.StartCoroutine(Steps("inner", new WaitForSeconds(0.1f)));
        recorder.StartCoroutine(Steps("outer", inner));
        recorder.StartCoroutine(Steps("until", new WaitUntil(() => gate)));

        // Four frames reach 0.08 s, short of the 0.1 s wait; the next two pass it at 0.12 s and
        // let the outer routine finish as well.
        host.Step(4);
        Assert.DoesNotContain("inner.done", journal);
        host.Step(2);
        Assert.Contains("inner.done", journal);
        Assert.Contains("outer.done", journal);
        Assert.DoesNotContain("until.done", journal);

        gate = true;
        host.Step();
        Assert.Contains("until.done", journal);

        IEnumerator Steps(string name, object wait)
        {
            yield return wait;
            journal.Add(name + ".done");
        }
    }

    [Fact]
    public void Routines_end_with_their_object_and_a_failing_one_is_logged()
    {
        var capture = new CaptureLogSink();
        host.Runtime.Log.AddSink(capture);
        var recorder = new GameObject("probe").AddComponent(new Recorder(journal, "r"));
        var ticks = 0;
        recorder.StartCoroutine(EveryFrame(() => ticks++));
        recorder.StartCoroutine(Failing());

        host.Step(3);
        recorder.GameObject.SetActive(false);
        host.Step(3);
        // Making the object active again does not revive its routines, so these last three frames
        // add no ticks.
        recorder.GameObject.SetActive(true);
        host.Step(3);

        Assert.Equal(1 + 3, ticks); // once at the start, then each frame until the object went inactive
        Assert.Contains(capture.Errors, e => e.Contains("broken on purpose"));

        static IEnumerator Failing()
        {
            // The wait moves the failure out of StartCoroutine and into a frame, where the loop
            // has to catch and log it.
            yield return null;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void Scheduled_calls_run_once_or_at_a_rate_until_cancelled()
    {
        var recorder = new GameObject("probe").AddComponent(new Recorder(journal, "r"));
        recorder.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.2f);

        // 50 frames are one second, with calls due at 0.1, 0.3, 0.5, 0.7 and 0.9 s; the next would
        // fall at 1.1 s.
        host.Step(50);
        Assert.Equal(5, journal.Count(j => j == "r.Ping"));
        Assert.True(recorder.IsInvoking(nameof(Recorder.Ping)));

        recorder.CancelInvoke(nameof(Recorder.Ping));
        // Had the cancel not worked, this second would have added five more calls.
        host.Step(50);
        Assert.Equal(5, journal.Count(j => j == "r.Ping"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var capture = new CaptureLogSink();
        host.Runtime.Log.AddSink(capture);
        new GameObject("bad").AddComponent<Throwing>();
        new GameObject("good").AddComponent(new Recorder(journal, "r"));

        host.Step(2);

        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        // Two errors in two frames show that a failing component is not switched off but called
        // again.
        Assert.Equal(2, capture.Errors.Count(e => e.Contains("Throwing.Update on 'bad' failed")));
    }

    /// <summary>
    /// Ticks before it waits, so the count is already 1 when StartCoroutine returns.
    /// </summary>
    private static IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("update broke");
    }
}
