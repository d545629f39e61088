/*
 * Checks the objects that serve the whole game across scene loads: the native bridge, the music,
 * the effects player and event tracking. The constructor registers a menu scene whose builder
 * creates all of the first three anew on each load, which is how the tests provoke duplicates. The
 * current music and effects player are reached through static instances, so the tests compare
 * those references before and after a load, and listen to ClipStarted to learn what was really
 * played.
 */
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Content.Sound;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Services;

public sealed class ServiceObjectsTests : IDisposable
{
    private readonly GameRun run = new();

    public ServiceObjectsTests()
    {
        run.Host.Runtime.Scenes.Register("menu", () =>
        {
            new GameObject("NativeController").AddComponent<NativeController>();
            GameSounds.addMusic();
            var effects = new GameObject("SoundEffects");
            effects.AddComponent<AudioSource>();
            effects.AddComponent<SoundEffects>();
        });
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void Reloading_a_scene_keeps_the_first_bridge_and_music_and_swaps_the_effects()
    {
        // Subscribed before the scene starts, so that the first start of the music is counted too.
        var starts = new List<string>();
        run.Host.Runtime.Audio.ClipStarted += (_, clip) => starts.Add(clip.Name);
        run.Host.StartScene("menu");
        run.Host.Step();
        var bridge = GameObject.FindAll<NativeController>().Single();
        var music = MusicScript.instance;
        var firstEffects = SoundEffects.instance;

        // Two reloads run the builder twice more, so a copy that survived either of them would
        // make the Single checks below fail.
        for (var load = 0; load < 2; load++)
        {
            run.Host.Runtime.Scenes.Load("menu");
            run.Host.Step(3);
        }

        Assert.Same(bridge, GameObject.FindAll<NativeController>().Single());
        Assert.Same(music, MusicScript.instance);
        Assert.True(music!.audioSource!.IsPlaying);
        Assert.Single(GameObject.FindAll<MusicScript>());
        // NotSame alone would also pass for a null instance, so the existence of a replacement is
        // checked first.
        Assert.NotNull(SoundEffects.instance);
        Assert.NotSame(firstEffects, SoundEffects.instance);
        Assert.Equal(["music"], starts); // later copies never restart the music
        // The old player must be gone before the new one registers; two alive together log this
        // error, as the next test shows.
        Assert.DoesNotContain("Multiple instances of SoundEffects!", run.LogLines.Errors);
    }

    [Fact]
    public void A_second_live_effects_player_is_reported_and_takes_over()
    {
        // Both objects live in the same scene and neither is destroyed, unlike the swap during a
        // reload.
        var first = new GameObject("a").AddComponent<SoundEffects>();
        var second = new GameObject("b").AddComponent<SoundEffects>();

        Assert.Contains("Multiple instances of SoundEffects!", run.LogLines.Errors);
        Assert.Same(second, SoundEffects.instance);
        Assert.NotSame(first, SoundEffects.instance);
    }

    [Fact]
    public void Music_pauses_when_a_level_starts_and_resumes_where_it_was()
    {
        run.Host.StartScene("menu");
        run.Host.Step();
        var source = MusicScript.instance!.audioSource!;
        Assert.True(source.IsPlaying);

        run.Start("Hyundai Santa Fe", 0);
        // IsPaused rather than merely not playing: a stopped source would have lost its position.
        Assert.True(source.IsPaused);

        MusicScript.resume();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_level_scene_sounds_its_effects_and_its_music_falls_silent_once_driving_starts()
    {
        var heard = new List<string>();
        run.Host.Runtime.Audio.ClipStarted += (_, clip) => heard.Add(clip.Name);
        run.Host.Runtime.Scenes.Register("bare", LevelScene.dress);
        run.Choose("Hyundai Santa Fe", 0).scene = "bare";
        // The handler is static, so it is cleared first; otherwise the wait below could end at
        // once on one left from before this scene.
        GameManager.gameTypeHandler = null;
        run.Host.StartScene("bare");
        run.Host.RunUntil(() => GameManager.gameTypeHandler != null, 5, "the level starts");

        Assert.True(MusicScript.instance!.audioSource!.IsPaused);
        GameManager.instance.doWinAction();
        // The exact list shows that the music started before driving paused it, and that the win
        // added one sound and nothing else.
        Assert.Equal(["music", "winSound"], heard);
    }

    [Fact]
    public void Events_carry_only_their_name_and_online_games_send_no_start()
    {
        // The second argument must not reach the recorded event.
        NativeController.trackEvent("Set Gyro", "ignored");
        GameManager.instance.setCurrentLevel(new Level(7, "Online Arena", "online", "arena") { goodFinishTime = 10000 });
        Registry.setSelectedVehicle("Dodge");
        GameManager.instance.awakeGame();

        // The online level was awakened after the tracked event, so a start event from it would
        // appear as a second entry.
        Assert.Equal(["Set Gyro"], run.Analytics.events);
    }
}
