/*
 * Makes the voices that play audio clips through raylib and owns the native sounds, aliases and
 * streams behind them. Open returns a StreamVoice for a loop and a SoundVoice otherwise; both stay
 * silent until Resume. The caller tunes and pumps them each frame and calls Stop when done, which
 * returns a one-shot's alias to its clip's idle stack for reuse, or unloads a loop's stream.
 * Dispose releases whatever is left, and the device last.
 */
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Audio;

/// <summary>
/// Voices on raylib's audio device. A clip is uploaded once as a sound, and each voice played once is an alias of
/// it, so the same clip can overlap itself; a looping voice streams its clip round and round through its own stream.
/// </summary>
internal sealed class RaylibVoiceDevice : IVoiceDevice
{
    // Frames per half of a stream's double buffer: at 22 kHz about 0.37 s, so that a slow frame never starves a loop.
    private const int StreamFrames = 8192;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> idleAliases = [];
    /// <summary>
    /// Holds each alias loaded, idle or in use, so Dispose can unload them all; the idle stacks
    /// hold only those free for reuse.
    /// </summary>
    private readonly List<Sound> aliases = [];
    private readonly HashSet<StreamVoice> streams = [];

    private RaylibVoiceDevice()
    {
    }

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibVoiceDevice? Open()
    {
        Raylib.InitAudioDevice();
        // InitAudioDevice returns nothing, so readiness is the only way to learn that it failed.
        if (!(bool)Raylib.IsAudioDeviceReady())
            return null;
        // Applies to streams loaded from now on, so it must come before the first looping voice.
        // It has to match the length of the buffer that Pump hands over.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibVoiceDevice();
    }

    public IVoice Open(AudioClip clip, bool loop)
    {
        if (loop)
        {
            var stream = new StreamVoice(clip, this);
            streams.Add(stream);
            return stream;
        }

        if (!idleAliases.TryGetValue(clip, out var idle))
            idleAliases[clip] = idle = new Stack<Sound>();
        if (!idle.TryPop(out var alias))
        {
            alias = Raylib.LoadSoundAlias(SoundOf(clip));
            aliases.Add(alias);
        }

        // The callback holds this clip's own stack, so the alias can only come back to voices of
        // the same clip.
        return new SoundVoice(alias, () => idle.Push(alias));
    }

    public void Dispose()
    {
        // Walks a copy, because Stop removes the voice from the set.
        foreach (var stream in streams.ToList())
            stream.Stop();
        // Aliases share their sound's sample data, so they go before the sounds.
        foreach (var alias in aliases)
            Raylib.UnloadSoundAlias(alias);
        foreach (var sound in sounds.Values)
            Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// An array is used as it is, without a copy, so callers must only read from it.
    /// </summary>
    private static float[] SamplesOf(AudioClip clip) => clip.Samples as float[] ?? [.. clip.Samples];

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
            return sound;
        var samples = SamplesOf(clip);
        // The samples need pinning only for this call, since raylib copies them into its own
        // buffer.
        fixed (float* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        sounds[clip] = sound;
        return sound;
    }

    /// <summary>Volume and pitch go to raylib only when they change.</summary>
    private abstract class TunedVoice
    {
        /// <summary>
        /// NaN differs from every number, so the first Tune sends both values. A reused alias still
        /// carries the settings of its previous voice and depends on this.
        /// </summary>
        private float volume = float.NaN;
        private float pitch = float.NaN;

        public void Tune(float volume, float pitch)
        {
            if (volume != this.volume)
                SetVolume(this.volume = Math.Clamp(volume, 0f, 1f));
            // raylib ignores a pitch of 0 or below.
            if (pitch != this.pitch)
                SetPitch(this.pitch = Math.Max(pitch, 0.01f));
        }

        protected abstract void SetVolume(float value);

        protected abstract void SetPitch(float value);
    }

    private sealed class SoundVoice(Sound alias, Action giveBack) : TunedVoice, IVoice
    {
        private bool started;
        private bool paused;
        private bool stopped;

        /// <summary>
        /// raylib also reports a sound as not playing before it starts and while it is paused.
        /// Without the two flags such a voice would count as ended and be released.
        /// </summary>
        public bool Finished => started && !paused && !(bool)Raylib.IsSoundPlaying(alias);

        public void Resume()
        {
            if (stopped)
                return;
            if (!started)
                Raylib.PlaySound(alias);
            else if (paused)
                Raylib.ResumeSound(alias);
            (started, paused) = (true, false);
        }

        public void Pause()
        {
            // Pausing a voice that has not started does nothing; a later Resume plays it from the
            // beginning.
            if (stopped || !started || paused)
                return;
            Raylib.PauseSound(alias);
            paused = true;
        }

        public void Stop()
        {
            // A second Stop would push the alias twice, and two later voices would then share it.
            if (stopped)
                return;
            stopped = true;
            Raylib.StopSound(alias);
            giveBack();
        }

        public void Pump()
        {
        }

        protected override void SetVolume(float value) => Raylib.SetSoundVolume(alias, value);

        protected override void SetPitch(float value) => Raylib.SetSoundPitch(alias, value);
    }

    private sealed class StreamVoice : TunedVoice, IVoice
    {
        private readonly AudioStream stream;
        private readonly LoopReader reader;
        private readonly float[] buffer = new float[StreamFrames];
        private readonly RaylibVoiceDevice device;
        private bool started;
        private bool stopped;

        public StreamVoice(AudioClip clip, RaylibVoiceDevice device)
        {
            this.device = device;
            reader = new LoopReader(SamplesOf(clip));
            stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        }

        /// <summary>
        /// A loop has no end, so only Stop releases its stream.
        /// </summary>
        public bool Finished => false;

        public void Resume()
        {
            if (stopped)
                return;
            if (started)
            {
                Raylib.ResumeAudioStream(stream);
                return;
            }

            // Both halves of the buffer are full before the first sample plays.
            Pump();
            Raylib.PlayAudioStream(stream);
            started = true;
        }

        public void Pause()
        {
            if (!stopped && started)
                Raylib.PauseAudioStream(stream);
        }

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            device.streams.Remove(this);
        }

        /// <summary>
        /// Also primes the stream before it first plays. A stopped voice is skipped, as its stream
        /// is already unloaded.
        /// </summary>
        public unsafe void Pump()
        {
            // Each call fills one spent half; there are two.
            for (var half = 0; half < 2 && !stopped && (bool)Raylib.IsAudioStreamProcessed(stream); half++)
            {
                // The reader carries its position over from fill to fill. With a clip of 30,000
                // samples, the fourth fill takes the last 5,424 and then the first 2,768.
                reader.Read(buffer);
                fixed (float* data = buffer)
                    Raylib.UpdateAudioStream(stream, data, buffer.Length);
            }
        }

        protected override void SetVolume(float value) => Raylib.SetAudioStreamVolume(stream, value);

        protected override void SetPitch(float value) => Raylib.SetAudioStreamPitch(stream, value);
    }
}
