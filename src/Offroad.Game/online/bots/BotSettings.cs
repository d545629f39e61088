namespace Offroad.Game.Online.Bots;

/// <summary>The server's bots: how many opponents a lone player gets, how fast they drive and what they drive.</summary>
public sealed record BotSettings
{
    /// <summary>Opponents a room is filled to, humans and bots together; 0 starts no bots.</summary>
    public int opponents { get; init; } = 3;

    /// <summary>The autopilot's share of its best speed, above 0 and at most 1.</summary>
    public float pace { get; init; } = 1f;

    /// <summary>Vehicles to draw from; none draws among those unlocked at <see cref="stars"/>.</summary>
    public IReadOnlyList<string> vehicles { get; init; } = [];

    /// <summary>Stars that decide the unlocked set: a new player's 0 on a dedicated server, the player's own in a game that hosts.</summary>
    public int stars { get; init; }

    public int seed { get; init; } = 1;
}
