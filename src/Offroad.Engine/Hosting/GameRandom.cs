namespace Offroad.Engine;

/// <summary>The run's one source of randomness, seeded so that a run can be repeated.</summary>
public sealed class GameRandom(int seed)
{
    private readonly Random random = new(seed);

    public int Seed => seed;

    /// <summary>Numbers drawn so far: a replay keeps its stream in step with the recorded run's by this count.</summary>
    public long Draws { get; private set; }

    /// <summary>A whole number from min up to but not including max.</summary>
    public int Range(int min, int max)
    {
        Draws++;
        return random.Next(min, max);
    }

    /// <summary>A float from min to max inclusive.</summary>
    public float Range(float min, float max) => min + (Value * (max - min));

    public float Value
    {
        get
        {
            Draws++;
            return (float)random.NextDouble();
        }
    }

    /// <summary>Draws and drops numbers: each draw above takes one step of the stream (ranges narrower than int's), so this lands where they would.</summary>
    public void Skip(long count)
    {
        for (var i = 0L; i < count; i++)
            _ = Value;
    }
}
