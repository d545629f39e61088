/*
 * Checks which backend AudioStartup.Install puts into the runtime and what it logs when the device
 * fails to open, when the real one is tried and when a fake one opens. Each test gets a fresh
 * GameHost whose log writes to the capture sink, so the asserts also see what the host itself
 * logs. The opening function passed to Install decides the case, and without one the outcome
 * depends on the machine.
 */
using Offroad.App.Audio;
using Offroad.Engine;
using Offroad.Game.Hud.Settings;

namespace Offroad.App.Tests.Audio;

public sealed class AudioStartupTests : IDisposable
{
    private readonly CaptureLogSink lines = new();
    private readonly GameHost host;

    public AudioStartupTests() => host = new GameHost(new GameHostOptions { Log = new Log(lines) });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        AudioStartup.Install(host.Runtime, host.Runtime.Log, () => null);
        var music = new GameObject("music").AddComponent(new AudioSource { Clip = new AudioClip("music", [0f], 22050), Loop = true });
        music.Play();
        host.Step(3);

        Assert.IsType<SilentAudioBackend>(host.Runtime.Audio.Backend);
        // The whole log is compared, so playing a clip and stepping three frames must add no
        // second line.
        Assert.Equal([(LogLevel.Warning, AudioStartup.NoDeviceLine)], lines.Lines);
    }

    [Fact]
    public void The_real_device_is_taken_when_it_opens_and_silence_with_one_line_when_not()
    {
        AudioStartup.Install(host.Runtime, host.Runtime.Log);

        // A machine may or may not have sound, so either outcome passes if it is consistent:
        // silence with one line and no AudioPump, or a device with no line and one pump.
        var silent = host.Runtime.Audio.Backend is SilentAudioBackend;
        Assert.Equal(silent ? 1 : 0, lines.Messages.Count(m => m == AudioStartup.NoDeviceLine));
        Assert.Equal(silent ? 0 : 1, GameObject.FindAll<AudioPump>().Count());
    }

    [Fact]
    public void With_a_device_sound_follows_the_game_and_the_stored_volumes_every_frame_across_scenes_and_closes_with_the_run()
    {
        host.Runtime.Scenes.Register("level", () => new GameObject("ground"));
        // The mute and the effects volume are set before Install, so it has to pick up state that
        // already exists.
        host.Runtime.Audio.Paused = true;
        var device = new FakeVoiceDevice();
        host.Runtime.Store.SetString(SoundVolumes.effectsKey, "0.25");

        AudioStartup.Install(host.Runtime, host.Runtime.Log, () => device);
        var engine = new GameObject("engine").AddComponent(new AudioSource { Clip = new AudioClip("engine", [0f, 0.5f], 22050), Loop = true });
        // Starting the scene would otherwise destroy the engine object, and its voice could not be
        // followed into the level.
        GameObject.DontDestroyOnLoad(engine.GameObject);
        engine.Play();
        host.StartScene("level");
        engine.Pitch = 1.5f;
        host.Step(2);

        Assert.IsType<RaylibAudioBackend>(host.Runtime.Audio.Backend);
        Assert.DoesNotContain(AudioStartup.NoDeviceLine, lines.Messages);
        var voice = Assert.Single(device.Voices);
        Assert.False(voice.Sounding); // the stored mute holds on the device too
        Assert.Equal((0.25f, 1.5f), voice.Tuning); // the stored effects volume from the start
        Assert.Equal(2, voice.Pumps);

        // The test class disposes the host again afterwards, so a second Dispose must do no harm.
        host.Dispose();
        Assert.True(device.Disposed);
    }
}
