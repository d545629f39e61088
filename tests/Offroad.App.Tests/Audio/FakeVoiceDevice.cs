/*
 * Replaces the sound device in the audio tests and makes no sound. Open adds each new voice to
 * Voices, where stopped ones stay too, so a test can pick a voice by the order in which it was
 * opened. The backend drives a voice through its methods, and the test then reads the recorded
 * state.
 */
using Offroad.App.Audio;
using Offroad.Engine;

namespace Offroad.App.Tests.Audio;

/// <summary>A sound device that only remembers what its voices were told.</summary>
internal sealed class FakeVoiceDevice : IVoiceDevice
{
    public List<FakeVoice> Voices { get; } = [];

    public bool Disposed { get; private set; }

    public IEnumerable<FakeVoice> Sounding => Voices.Where(v => v.Sounding);

    public IVoice Open(AudioClip clip, bool loop)
    {
        var voice = new FakeVoice(clip, loop);
        Voices.Add(voice);
        return voice;
    }

    public void Dispose() => Disposed = true;
}

internal sealed class FakeVoice(AudioClip clip, bool loop) : IVoice
{
    public AudioClip Clip => clip;

    public bool Loop => loop;

    public bool Sounding { get; private set; }

    public bool Stopped { get; private set; }

    /// <summary>Set by a test: the device has played the clip to its end.</summary>
    public bool ReachedEnd { get; set; }

    public (float Volume, float Pitch) Tuning { get; private set; }

    public int Pumps { get; private set; }

    /// <summary>
    /// A voice that has been stopped no longer counts as finished, even if its end was reached.
    /// </summary>
    public bool Finished => ReachedEnd && !Stopped;

    /// <summary>
    /// Stop is final: a later Resume leaves the voice silent.
    /// </summary>
    public void Resume() => Sounding = !Stopped;

    public void Pause() => Sounding = false;

    public void Stop() => (Stopped, Sounding) = (true, false);

    public void Tune(float volume, float pitch) => Tuning = (volume, pitch);

    public void Pump() => Pumps++;
}
