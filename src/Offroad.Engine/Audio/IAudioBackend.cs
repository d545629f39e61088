namespace Offroad.Engine;

/// <summary>Where sound goes: a device, or nowhere.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool oneShot);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void SetGlobalPause(bool paused);
}

/// <summary>The backend when there is no sound device: everything plays in silence.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void SetGlobalPause(bool paused)
    {
    }
}
