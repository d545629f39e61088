/*
 * Checks the level clock, its text format, the one-shot timer and the star popup by counting
 * frames of 0.02 seconds. A test starts a level, adds a clock object with AddClock, steps the host
 * and compares GameManager.timerTime with the text shown. The clock waits 25 frames before it
 * acts, so step counts are that delay plus the time to measure. The popup test instead wins a
 * level, builds a row with StarRow and notes the frames in which a click plays.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Play;

public sealed class LevelClockTests : IDisposable
{
    private readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    private static GameManager Manager => GameRun.Manager;

    /// <summary>
    /// Fractions are cut, not rounded, so 9.99 reads 00:09. Hours appear from 3600 on and are not
    /// padded: 3725 is 3600 + 2 × 60 + 5, or 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(75.5f, "01:15")]
    [InlineData(600f, "10:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(36000f, "10:00:00")]
    public void The_clock_reads_minutes_and_seconds_with_hours_from_an_hour_on(float seconds, string text) =>
        Assert.Equal(text, TimerUtil.timeToString(seconds));

    [Fact]
    public void The_one_shot_timer_keeps_its_first_deadline()
    {
        var timer = new TimerUtil();
        run.Host.Step();
        // A timer that was never started counts as finished, which is why the first startTimer is
        // accepted and the second, made while it runs, is refused.
        Assert.True(timer.isTimeFinished());
        Assert.True(timer.startTimer(1));
        Assert.False(timer.startTimer(3));

        // 45 frames are 0.9 s, short of the deadline; 10 more make 1.1 s, past it. Had the refused
        // call moved the deadline to 3 s, the timer would still be running.
        run.Host.Step(45);
        Assert.False(timer.isTimeFinished());
        run.Host.Step(10);
        Assert.True(timer.isTimeFinished());
        Assert.Equal(0, timer.timerStopTime);
    }

    [Fact]
    public void A_ninety_second_clock_counts_down_in_physics_steps_and_runs_out()
    {
        run.Start("Hummer H2", 2);
        var (clock, text) = AddClock();
        run.Host.Step(25);
        Assert.Equal("", text.Text);
        Assert.Equal(90f, Manager.timerTime);

        // Half a second after it appeared the clock starts: one step off 1:30.
        run.Host.Step();
        Assert.True(clock.isDownTimer);
        // 90 less one step of 0.02 is 89.98, and since fractions are cut the text already reads
        // 01:29.
        Assert.Equal(89.98f, Manager.timerTime, 3);
        Assert.Equal("01:29", text.Text);

        // 90 seconds are 4500 frames; the 5 extra are slack for rounding as the steps add up.
        run.Host.RunUntil(() => Manager.isGameFinished, 90 * 50 + 5, "the clock runs out");

        Assert.Equal("TIME PASSED", Manager.failureReason);
        Assert.Equal("00:00", text.Text);
        Assert.InRange(run.Host.FrameCount, 25 + 90 * 50 - 2, 25 + 90 * 50 + 2);
    }

    [Fact]
    public void The_clock_stands_still_while_the_game_is_paused()
    {
        run.Start("Hummer H2", 2);
        AddClock();
        // Fifty frames take the clock past its opening delay, so it is running when the pause
        // comes.
        run.Host.Step(50);
        var before = Manager.timerTime;

        TimerUtil.pause();
        run.Host.Step(100);
        Assert.Equal(before, Manager.timerTime);

        TimerUtil.release();
        run.Host.Step(50);
        // Fifty frames take off a full second, so the opening delay is not served again after a
        // pause.
        Assert.Equal(before - 1f, Manager.timerTime, 3);
    }

    [Fact]
    public void Without_a_time_limit_the_clock_counts_up_and_online_it_never_counts_down()
    {
        run.Start("Hyundai Santa Fe", 1);
        var (raceClock, _) = AddClock();
        // 25 frames of delay and 50 of counting give one second.
        run.Host.Step(25 + 50);
        Assert.False(raceClock.isDownTimer);
        Assert.Equal(1f, Manager.timerTime, 3);

        // The level does have a time limit, so its online type is what keeps the clock from
        // counting down.
        Manager.setCurrentLevel(new Level(7, "Online Arena", "online", "arena") { goodFinishTime = 10000, gameTimeLimit = 60 });
        Manager.awakeGame();
        var (arenaClock, _) = AddClock();
        run.Host.Step(30);
        Assert.False(arenaClock.isDownTimer);
    }

    [Theory]
    [InlineData(6, "Free Mode", 0.3f, 0.75f)]
    [InlineData(2, "", 1f, 1f)]
    public void Levels_without_a_clock_show_the_free_ride_caption_or_nothing(int index, string caption, float alpha, float size)
    {
        run.Start("Hyundai Santa Fe", index);
        var (_, text) = AddClock();
        run.Host.Step(40);

        Assert.Equal(caption, text.Text);
        Assert.Equal(alpha, text.Color.A, 4);
        Assert.Equal(size, text.CharacterSize, 4);
    }

    [Fact]
    public void The_win_popup_shows_the_earned_stars_one_every_25_frames_with_a_click()
    {
        var clicks = new List<string>();
        run.Host.Runtime.Audio.ClipStarted += (_, clip) => clicks.Add(clip.Name);
        var effects = new GameObject("effects");
        effects.AddComponent<AudioSource>();
        effects.AddComponent(new SoundEffects()).buttonClick3 = new AudioClip("click3", [0f], 8000);
        run.Start("Hyundai Santa Fe", 0);
        // 0.7 of the good time left earns two stars, so the second holder is expected.
        Manager.timerTime = Manager.currentLevel!.goodFinishTime * 0.7f;
        Manager.doWinAction();
        // Drops clicks recorded before the popup exists, so the list holds the popup's own.
        clicks.Clear();

        var row = StarRow();
        var frames = new List<int>();
        // Frames are numbered from 1 to match the expected 25 and 50. Running to 80 leaves room
        // for a wrong third click at 75 to be caught.
        for (var frame = 1; frame <= 80; frame++)
        {
            var shown = clicks.Count;
            run.Host.Step();
            if (clicks.Count > shown)
                frames.Add(frame);
        }

        Assert.Equal([25, 50], frames);
        Assert.Equal(["click3", "click3"], clicks);
        Assert.False(row.GetChild(0).GameObject.ActiveSelf);
        Assert.True(row.GetChild(1).GameObject.ActiveSelf);
        Assert.All(row.GetChild(1).Children, star => Assert.True(star.GameObject.ActiveSelf));
        Assert.False(row.GetChild(2).GameObject.ActiveSelf);
    }

    /// <summary>The popup's row: three holders of 1, 2 and 3 hidden stars.</summary>
    private static Transform StarRow()
    {
        var row = new GameObject("stars");
        // The row stays inactive until its holders, stars and manager are in place, so the popup
        // begins with a full set of hidden children.
        row.SetActive(false);
        for (var holder = 1; holder <= 3; holder++)
        {
            var holderObject = new GameObject($"{holder} stars");
            holderObject.Transform.SetParent(row.Transform);
            holderObject.SetActive(false);
            for (var star = 0; star < holder; star++)
            {
                var starObject = new GameObject("star");
                starObject.Transform.SetParent(holderObject.Transform);
                starObject.SetActive(false);
            }
        }

        row.AddComponent<StarsManager>();
        row.SetActive(true);
        return row.Transform;
    }

    private static (TimerScript Clock, TextMesh Text) AddClock()
    {
        var clock = new GameObject("clock");
        // The text is added before the timer, so it is already on the object when the timer joins
        // it.
        var text = clock.AddComponent<TextMesh>();
        return (clock.AddComponent<TimerScript>(), text);
    }
}
