using Offroad.Engine;

namespace Offroad.App.Audio;

/// <summary>What the sound output needs from a device: voices, each playing one clip once or round and round.</summary>
internal interface IVoiceDevice : IDisposable
{
    /// <summary>A voice for the clip, silent until it is resumed.</summary>
    IVoice Open(AudioClip clip, bool loop);
}

/// <summary>One clip sounding on the device.</summary>
internal interface IVoice
{
    /// <summary>A voice played once has reached its end (a paused voice never has).</summary>
    bool Finished { get; }

    /// <summary>Starts the voice, or continues it where it was paused.</summary>
    void Resume();

    void Pause();

    /// <summary>Silences the voice for good and gives back what it held.</summary>
    void Stop();

    void Tune(float volume, float pitch);

    /// <summary>Once a frame: a streamed voice tops up its buffers.</summary>
    void Pump();
}
