namespace Offroad.Engine;

/// <summary>A sound source on an object: one clip at a time, plus overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private AudioSystem Audio => Runtime.Current.Audio;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The volume slider over this source besides the master.</summary>
    public AudioGroup Group { get; set; }

    public float Pitch { get; set; } = 1f;

    /// <summary>Plays the clip when the object first runs; a copy removed at once (a duplicate) stays silent.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    protected internal override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    public void Play()
    {
        if (Clip == null)
            return;
        IsPlaying = true;
        IsPaused = false;
        Audio.Started(this, Clip, oneShot: false);
    }

    /// <summary>Plays the clip once on top of whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null)
            return;
        Audio.Started(this, clip, oneShot: true);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Audio.Backend.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        Audio.Backend.Pause(this);
    }

    /// <summary>Continues where a pause stopped.</summary>
    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = true;
        Audio.Backend.Resume(this);
    }

    protected internal override void OnDestroy() => Audio.Backend.Stop(this);
}
