using Offroad.Engine;

namespace Offroad.Game.Online;

/// <summary>
/// When to try the server again after a lost connection: 0.5 s, doubling to 15 s, each wait ±25 % so
/// that players dropped together do not all come back in the same instant.
/// </summary>
public sealed class ReconnectBackoff
{
    public const double firstDelay = 0.5;
    public const double longestDelay = 15;
    public const double jitter = 0.25;

    // Past this many doublings the wait is at its cap anyway.
    private const int doublings = 5;

    private int failures;

    /// <summary>The time on the unscaled game clock of the next attempt; none while nothing is due.</summary>
    public double? dueAt { get; private set; }

    /// <summary>The nominal wait before the attempt after the given number of failures in a row.</summary>
    public static double delayAfter(int failures) => Math.Min(firstDelay * Math.Pow(2, Math.Min(failures, doublings)), longestDelay);

    /// <summary>Plans the next attempt after one more failure, jittered from the run's seeded random numbers.</summary>
    public void schedule(double now)
    {
        var spread = 1 + Runtime.Current.Random.Range(-(float)jitter, (float)jitter);
        dueAt = now + (delayAfter(failures) * spread);
        failures++;
    }

    /// <summary>True once when the planned attempt is due.</summary>
    public bool takeDue(double now)
    {
        if (dueAt is not { } due || now < due)
            return false;
        dueAt = null;
        return true;
    }

    /// <summary>A connection that got as far as a room starts the waits afresh.</summary>
    public void reset()
    {
        failures = 0;
        dueAt = null;
    }
}
