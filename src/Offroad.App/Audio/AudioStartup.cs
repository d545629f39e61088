using Offroad.Engine;
using Offroad.Game.Hud.Settings;

namespace Offroad.App.Audio;

/// <summary>Chooses where the game's sound goes once the window is open: the sound device, or silence when there is none.</summary>
public static class AudioStartup
{
    public const string NoDeviceLine = "no sound device: the game runs silent";

    /// <summary>Call once, after the window opens.</summary>
    public static void Install(Runtime runtime, Log log) => Install(runtime, log, RaylibVoiceDevice.Open);

    internal static void Install(Runtime runtime, Log log, Func<IVoiceDevice?> openDevice)
    {
        var device = openDevice();
        if (device == null)
        {
            log.Warning(NoDeviceLine);
            runtime.Audio.Backend = new SilentAudioBackend();
            return;
        }

        var backend = new RaylibAudioBackend(device, runtime.Audio.Mix);
        // A mute stored before the device opened holds on it as well.
        backend.SetGlobalPause(runtime.Audio.Paused);
        runtime.Audio.Backend = backend;
        using (runtime.Enter())
        {
            // The player's volumes from the first sound on.
            SoundVolumes.apply();
            var output = new GameObject("AudioOutput");
            output.AddComponent(new AudioPump(runtime.Audio, backend));
            GameObject.DontDestroyOnLoad(output);
        }
    }
}
