namespace Offroad.Engine;

/// <summary>Game time of the current run, as scripts read it.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled seconds since the run started; inside a physics step, the step's time.</summary>
    public static float Now => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.GameTime);

    public static float UnscaledNow => (float)Clock.UnscaledTime;

    /// <summary>Scaled length of this frame; inside a physics step, the step length.</summary>
    public static float DeltaTime => Clock.InFixedStep ? GameClock.FixedStep : Clock.FrameDelta;

    public static float UnscaledDeltaTime => Clock.UnscaledFrameDelta;

    public static float FixedDeltaTime => GameClock.FixedStep;

    public static float FixedTime => (float)Clock.FixedTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Frames per second the window loop holds; -1 = unlimited.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }
}
