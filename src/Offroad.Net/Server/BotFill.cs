namespace Offroad.Net;

/// <summary>
/// Bots the server sends into rooms where a player waits alone: how many opponents a room is filled to,
/// how long a lone player waits first, and what starts a bot. A bot gives its seat up to any player who comes.
/// </summary>
public sealed record BotFill(IBotLauncher Launcher)
{
    /// <summary>Opponents a player has once the room is filled, humans and bots together; 0 sends none.</summary>
    public int Opponents { get; init; } = 3;

    /// <summary>How long a player sits alone in a room before bots come.</summary>
    public double WaitSeconds { get; init; } = 5;

    /// <summary>The pause before a bot that left by itself (destroyed, say) is replaced.</summary>
    public double RefillSeconds { get; init; } = 5;

    /// <summary>How long a bot that was started may take to reach its room before its seat is offered again.</summary>
    public double ArrivalSeconds { get; init; } = 15;
}

/// <summary>Starts the server's own bots; the game knows how to drive one, the server only where it sits.</summary>
public interface IBotLauncher
{
    /// <summary>
    /// Starts a bot that connects to the server on this port and gives <paramref name="ticket"/>, a space and its
    /// name as its player name. Called on the server's thread: it must return at once.
    /// </summary>
    void Launch(int port, string ticket);
}
