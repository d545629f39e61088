using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>Pausing and releasing the game by the time scale, a one-shot timer, and the clock's text.</summary>
public sealed class TimerUtil
{
    /// <summary>Game second at which the one-shot timer elapses; 0 = not started.</summary>
    public float timerStopTime { get; private set; }

    public static void pause()
    {
        if (Time.TimeScale != 0)
            Time.TimeScale = 0;
    }

    public static void release()
    {
        if (Time.TimeScale != 1)
            Time.TimeScale = 1;
    }

    public static void stopTime() => Time.TimeScale = 0;

    /// <summary>mm:ss, with whole hours in front from an hour on ("1:02:05").</summary>
    public static string timeToString(float time) => clockText(clock(time));

    /// <summary>The figures the clock shows for a time: hours (NaN below an hour), minutes, seconds.</summary>
    public static (float hours, float minutes, float seconds) clock(float time)
    {
        var minutes = MathF.Max(MathF.Floor(time / 60f), 0f);
        var seconds = MathF.Floor(time % 60f);
        if (minutes <= 59)
            return (float.NaN, minutes, seconds);
        var hours = MathF.Floor(time / 3600f);
        return (hours, MathF.Floor((time - hours * 3600f) / 60f), seconds);
    }

    public static string clockText((float hours, float minutes, float seconds) clock)
    {
        if (float.IsNaN(clock.hours) && clock.minutes is >= 0 and < 60 && clock.seconds is >= 0 and < 60)
            return underAnHour[((int)clock.minutes * 60) + (int)clock.seconds];
        return formatted(clock);
    }

    // The clock shows a new second every second of a mission: its texts below an hour are made once.
    private static readonly string[] underAnHour = Enumerable.Range(0, 3600).Select(second => formatted((float.NaN, second / 60, second % 60))).ToArray();

    private static string formatted((float hours, float minutes, float seconds) clock) =>
        (float.IsNaN(clock.hours) ? "" : whole(clock.hours) + ":") + padded(clock.minutes) + ":" + padded(clock.seconds);

    public void reset() => timerStopTime = 0;

    /// <summary>Starts the timer unless it already runs; a running timer keeps its deadline.</summary>
    public bool startTimer(float timerTime)
    {
        if (timerStopTime != 0)
            return false;
        timerStopTime = Time.Now + timerTime;
        return true;
    }

    /// <summary>True once the deadline has passed, which also stops the timer; a timer never started counts as finished.</summary>
    public bool isTimeFinished()
    {
        if (Time.Now <= timerStopTime)
            return false;
        timerStopTime = 0;
        return true;
    }

    private static string padded(float value) => value < 10 ? "0" + whole(value) : whole(value);

    private static string whole(float value) => ((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
