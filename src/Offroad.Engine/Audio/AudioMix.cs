namespace Offroad.Engine;

/// <summary>Which volume slider a source answers to.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>The run's volumes, 0…1: a master over everything and one per group. A backend scales each source by them.</summary>
public sealed class AudioMix
{
    public float Master { get; set => field = Math.Clamp(value, 0f, 1f); } = 1f;

    public float Music { get; set => field = Math.Clamp(value, 0f, 1f); } = 1f;

    public float Effects { get; set => field = Math.Clamp(value, 0f, 1f); } = 1f;

    /// <summary>What a source of the group is multiplied by.</summary>
    public float Gain(AudioGroup group) => Master * (group == AudioGroup.Music ? Music : Effects);
}
