namespace Offroad.Engine;

/// <summary>A sound: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public IReadOnlyList<float> Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => SampleRate == 0 ? 0 : (float)Samples.Count / SampleRate;

    public override string ToString() => Name;
}
