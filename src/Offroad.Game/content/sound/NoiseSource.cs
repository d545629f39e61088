namespace Offroad.Game.Content.Sound;

/// <summary>White noise from a fixed seed, so that every run synthesises the same sounds.</summary>
internal sealed class NoiseSource(uint seed)
{
    // Xorshift never leaves zero, so a zero seed is moved off it.
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value, −1…1.</summary>
    public float next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (float)(state / (double)uint.MaxValue * 2 - 1);
    }

    public float[] fill(int count)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++)
            samples[i] = next();
        return samples;
    }
}
