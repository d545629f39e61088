namespace Offroad.Engine;

/// <summary>The run's clocks. Game time is scaled; kept in double so long runs do not drift.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    public double GameTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public double FixedTime { get; internal set; }

    public float FrameDelta { get; internal set; }

    public float UnscaledFrameDelta { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Whether game time has come to a moment; the slack absorbs float steps (5 × 0.02f falls short of 0.1f).</summary>
    public bool Reached(double moment) => GameTime + 1e-6 >= moment;

    public float TimeScale
    {
        get;
        set => field = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative") : value;
    } = 1f;
}
