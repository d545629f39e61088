using Offroad.Engine;

namespace Offroad.App.Audio;

/// <summary>Keeps the sound output in step with the game once every frame (paused ones too), and closes it when the run ends.</summary>
internal sealed class AudioPump(AudioSystem audio, RaylibAudioBackend backend) : Behaviour
{
    protected override void LateUpdate() => backend.Update();

    protected override void OnDestroy()
    {
        // Sources that go after this one still have somewhere to send their last calls.
        if (audio.Backend == backend)
            audio.Backend = new SilentAudioBackend();
        backend.Dispose();
    }
}
