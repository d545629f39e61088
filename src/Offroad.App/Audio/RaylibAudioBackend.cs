using Offroad.Engine;

namespace Offroad.App.Audio;

/// <summary>
/// The game's sound on the raylib device: each source's clip and its overlapping one-shots as voices, which follow
/// the source's volume (scaled by the mix) and pitch every frame, its pause, and the global pause (the mute) over all of them.
/// </summary>
internal sealed class RaylibAudioBackend(IVoiceDevice device, AudioMix mix) : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioSource, SourceVoices> sources = [];
    private bool globalPause;
    private bool disposed;

    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
        // A muted game drops its effects rather than saving them up for the unmute.
        if (disposed || clip.Samples.Count == 0 || (oneShot && globalPause))
            return;
        if (!sources.TryGetValue(source, out var voices))
            sources[source] = voices = new SourceVoices();
        var voice = device.Open(clip, loop: !oneShot && source.Loop);
        voice.Tune(VolumeOf(source), source.Pitch);
        if (oneShot)
        {
            voices.OneShots.Add(voice);
            if (!globalPause && !voices.Paused)
                voice.Resume();
            return;
        }

        voices.Main?.Stop();
        voices.Main = voice;
        if (voices.Paused)
        {
            // Playing again lifts the source's pause, for what it still holds as well.
            Resume(source);
            return;
        }

        if (!globalPause)
            voice.Resume();
    }

    public void Stop(AudioSource source)
    {
        if (!sources.Remove(source, out var voices))
            return;
        foreach (var voice in voices.All)
            voice.Stop();
    }

    public void Pause(AudioSource source)
    {
        if (!sources.TryGetValue(source, out var voices))
            return;
        voices.Paused = true;
        foreach (var voice in voices.All)
            voice.Pause();
    }

    public void Resume(AudioSource source)
    {
        if (!sources.TryGetValue(source, out var voices))
            return;
        voices.Paused = false;
        if (globalPause)
            return;
        foreach (var voice in voices.All)
            voice.Resume();
    }

    public void SetGlobalPause(bool paused)
    {
        globalPause = paused;
        foreach (var voice in sources.Values.Where(v => !v.Paused).SelectMany(v => v.All))
        {
            if (paused)
                voice.Pause();
            else
                voice.Resume();
        }
    }

    /// <summary>Once a frame: volume and pitch follow the sources, streams are topped up, ended voices let go.</summary>
    public void Update()
    {
        foreach (var (source, voices) in sources.ToList())
        {
            foreach (var voice in voices.All)
            {
                voice.Tune(VolumeOf(source), source.Pitch);
                voice.Pump();
            }

            voices.OneShots.RemoveAll(Release);
            if (voices.Main != null && Release(voices.Main))
                voices.Main = null;
            if (voices.Main == null && voices.OneShots.Count == 0)
                sources.Remove(source);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var voice in sources.Values.SelectMany(v => v.All))
            voice.Stop();
        sources.Clear();
        device.Dispose();
    }

    private float VolumeOf(AudioSource source) => source.Volume * mix.Gain(source.Group);

    private static bool Release(IVoice voice)
    {
        if (!voice.Finished)
            return false;
        voice.Stop();
        return true;
    }

    private sealed class SourceVoices
    {
        public List<IVoice> OneShots { get; } = [];

        public IVoice? Main { get; set; }

        public bool Paused { get; set; }

        public IEnumerable<IVoice> All => Main == null ? [.. OneShots] : [Main, .. OneShots];
    }
}
