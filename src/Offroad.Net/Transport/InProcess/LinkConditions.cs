namespace Offroad.Net.Transport.InProcess;

/// <summary>
/// What the simulated network does to traffic: every message is late by <see cref="Latency"/> plus up to
/// <see cref="Jitter"/>; unreliable ones are also lost, repeated and, through the jitter, overtaken.
/// Reliable ones always arrive, in order.
/// </summary>
public sealed record LinkConditions
{
    public static readonly LinkConditions Perfect = new();

    /// <summary>One way, in seconds.</summary>
    public double Latency { get; init; }

    public double Jitter { get; init; }

    /// <summary>Share of unreliable messages lost, 0…1.</summary>
    public double Loss { get; init; }

    /// <summary>Share of unreliable messages that arrive twice.</summary>
    public double Duplication { get; init; }
}
