namespace Offroad.Engine;

/// <summary>The run's sound: one backend, the volumes, a global pause, and a report of every clip started.</summary>
public sealed class AudioSystem
{
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>The player's volumes; a backend reads them as it plays, so a change is heard at once.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>Raised for every clip a source starts while sound is not paused globally.</summary>
    public event Action<AudioSource, AudioClip>? ClipStarted;

    /// <summary>Pauses every source of the game at once, music included.</summary>
    public bool Paused
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            Backend.SetGlobalPause(value);
        }
    }

    internal void Started(AudioSource source, AudioClip clip, bool oneShot)
    {
        Backend.Play(source, clip, oneShot);
        if (!Paused)
            ClipStarted?.Invoke(source, clip);
    }
}
