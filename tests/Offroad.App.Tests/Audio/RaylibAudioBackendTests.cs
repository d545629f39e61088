/*
 * Drives RaylibAudioBackend through AudioSource calls and checks what the voices of a fake device
 * were told. The constructor installs the backend in the host's runtime and gives it the runtime's
 * own mix, so changes to sources, mix and global pause all reach it. Voices are picked by index,
 * which is the order in which they were opened. Most tests call Update themselves in place of a
 * frame.
 */
using Offroad.App.Audio;
using Offroad.Engine;

namespace Offroad.App.Tests.Audio;

/// <summary>The backend's bookkeeping over a fake device: what sounds, what waits, what is let go.</summary>
public sealed class RaylibAudioBackendTests : IDisposable
{
    private static readonly AudioClip click = new("click", [0.5f, -0.5f], 22050);
    private static readonly AudioClip tune = new("tune", [0.1f, 0.2f, -0.3f], 22050);

    private readonly GameHost host = new();
    private readonly FakeVoiceDevice device = new();
    private readonly RaylibAudioBackend backend;

    public RaylibAudioBackendTests()
    {
        backend = new RaylibAudioBackend(device, host.Runtime.Audio.Mix);
        host.Runtime.Audio.Backend = backend;
    }

    public void Dispose() => host.Dispose();

    private static AudioSource Source(AudioClip? clip = null, bool loop = false) =>
        new GameObject("source").AddComponent(new AudioSource { Clip = clip, Loop = loop });

    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_clip()
    {
        var music = Source(tune, loop: true);
        music.Play();
        var effects = Source();
        effects.PlayOneShot(click);
        effects.PlayOneShot(click);

        Assert.Equal(3, device.Sounding.Count());
        // The source's own clip opened the first voice and loops, while the one-shots after it
        // play once.
        Assert.Equal([true, false, false], device.Voices.Select(v => v.Loop));
    }

    [Fact]
    public void The_global_pause_holds_everything_and_lifting_it_keeps_a_sources_own_pause()
    {
        var music = Source(tune, loop: true);
        music.Play();
        Source(tune, loop: true).Play();
        Source().PlayOneShot(click);
        var (musicVoice, engineVoice, clickVoice) = (device.Voices[0], device.Voices[1], device.Voices[2]);
        // This source now has two reasons to be silent, its own pause and the global one that
        // follows, and each must be lifted separately.
        music.Pause();

        host.Runtime.Audio.Paused = true;
        Assert.Empty(device.Sounding);

        // While muted an effect is dropped, and a clip that is started waits for the unmute.
        Source().PlayOneShot(click);
        Source(tune, loop: true).Play();
        // Skipping the three earlier voices leaves exactly one, which shows that the muted
        // one-shot opened no voice at all while Play opened one that waits.
        var radioVoice = Assert.Single(device.Voices.Skip(3));
        Assert.False(radioVoice.Sounding);

        host.Runtime.Audio.Paused = false;
        Assert.Equal([engineVoice, clickVoice, radioVoice], device.Sounding);
        Assert.False(musicVoice.Sounding);

        music.UnPause();
        Assert.True(musicVoice.Sounding);
    }

    [Fact]
    public void Volume_and_pitch_follow_the_source_every_frame_and_streams_are_topped_up()
    {
        var engine = Source(tune, loop: true);
        engine.Volume = 0.8f;
        engine.Play();
        var voice = device.Voices.Single();
        // Play already tunes the voice, before the first Update.
        Assert.Equal((0.8f, 1f), voice.Tuning);

        engine.Pitch = 1.7f;
        backend.Update();
        engine.Pitch = 0.6f;
        backend.Update();

        // Only the last pitch remains, and each of the two updates pumped the voice once.
        Assert.Equal((0.8f, 0.6f), voice.Tuning);
        Assert.Equal(2, voice.Pumps);
    }

    [Fact]
    public void The_mix_scales_each_source_by_the_master_and_its_group_and_a_change_is_heard_on_the_next_frame()
    {
        var mix = host.Runtime.Audio.Mix;
        mix.Master = 0.5f;
        mix.Music = 0.4f;
        var music = Source(tune, loop: true);
        music.Group = AudioGroup.Music;
        music.Play();
        Source().PlayOneShot(click);
        var (musicVoice, clickVoice) = (device.Voices[0], device.Voices[1]);
        // The source volume is 1, so the music voice gets 0.5 * 0.4 = 0.2. The click is not scaled
        // by the music group and gets the master's 0.5 alone.
        Assert.Equal(0.2f, musicVoice.Tuning.Volume, 1e-6f);
        Assert.Equal(0.5f, clickVoice.Tuning.Volume, 1e-6f);

        mix.Effects = 0.2f;
        mix.Music = 1f;
        backend.Update();

        // After the change the music is at 0.5 * 1 = 0.5 and the click, in the effects group, at
        // 0.5 * 0.2 = 0.1.
        Assert.Equal(0.5f, musicVoice.Tuning.Volume, 1e-6f);
        Assert.Equal(0.1f, clickVoice.Tuning.Volume, 1e-6f);
    }

    [Fact]
    public void Ended_one_shots_are_let_go_and_stopping_or_destroying_a_source_silences_all_it_plays()
    {
        var effects = Source(tune);
        effects.PlayOneShot(click);
        effects.PlayOneShot(click);
        // Only the first of two overlapping one-shots has ended, so Update must stop that voice
        // and leave the other running.
        device.Voices[0].ReachedEnd = true;
        backend.Update();
        Assert.True(device.Voices[0].Stopped);
        Assert.False(device.Voices[1].Stopped);

        effects.Play();
        effects.Stop();
        // One Stop covers both the clip started by Play and the one-shot still running on the same
        // source.
        Assert.All(device.Voices, v => Assert.True(v.Stopped));

        var music = Source(tune, loop: true);
        music.Play();
        GameObject.Destroy(music.GameObject);
        // The voice is checked after a step, so it need not fall silent inside the Destroy call
        // itself.
        host.Step();
        Assert.True(device.Voices[^1].Stopped);
    }

    [Fact]
    public void Playing_a_sources_clip_again_replaces_it()
    {
        var music = Source(tune, loop: true);
        music.Play();
        music.Play();

        Assert.True(device.Voices[0].Stopped);
        Assert.Single(device.Sounding);
    }
}
