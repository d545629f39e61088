namespace Offroad.Engine;

/// <summary>The run's one source of randomness, seeded so that a run can be repeated.</summary>
public sealed class GameRandom(int seed)
{
    private readonly Random random = new(seed);

    /// <summary>A whole number from min up to but not including max.</summary>
    public int Range(int min, int max) => random.Next(min, max);

    /// <summary>A float from min to max inclusive.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public float Value => (float)random.NextDouble();
}
