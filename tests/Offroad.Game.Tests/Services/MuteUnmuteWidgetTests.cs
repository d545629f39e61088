/*
 * Follows the mute setting from the stored number to the paused audio and to the button on screen.
 * Every run is opened on the same key-value store and adds the clips it starts to the same list,
 * so a test can close the game, open it again and see what lasted and what was heard. Taps go
 * through the host's input, and a button counts as shown when it has a point on the screen.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content.Sound;
using Offroad.Game.Controls;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Services;

/// <summary>The mute buttons in front of the interface camera, tapped through the input pass, on a device store that outlives each run.</summary>
public sealed class MuteUnmuteWidgetTests : IDisposable
{
    private const string sceneName = "sound";
    private const string mutedKey = "sound_effects_is_muted";

    private readonly MemoryKeyValueStore store = new();
    private readonly List<string> heard = [];
    private GameRun run;

    /// <summary>
    /// Field initializers run before this, so the store and the list exist when the first run is
    /// opened.
    /// </summary>
    public MuteUnmuteWidgetTests() => run = open();

    public void Dispose() => run.Dispose();

    private static MuteUnmuteWidget widget => GameObject.FindAll<MuteUnmuteWidget>().Single();

    private static bool shown(string button) => OnScreenControls.screenPointOf(button) != null;

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_is_muted_and_the_widget_applies_it_as_it_is_created(int? stored, bool muted)
    {
        // With null the key stays unset, which is the state of a new device and must mean sound
        // on.
        if (stored is { } value)
            store.SetInt(mutedKey, value);
        // Even a stored 1 has no effect until the scene creates the widget.
        Assert.False(run.Host.Runtime.Audio.Paused);

        run.Host.StartScene(sceneName);

        Assert.Equal(muted, MuteUnmuteWidget.mute);
        Assert.Equal(muted, run.Host.Runtime.Audio.Paused);
        Assert.Equal(!muted, shown(MuteUnmuteWidget.muteButtonName));
        Assert.Equal(muted, shown(MuteUnmuteWidget.unmuteButtonName));
    }

    [Fact]
    public void Muting_silences_everything_lasts_into_the_next_run_and_unmuting_there_clicks()
    {
        run.Host.StartScene(sceneName);
        run.Host.Step();
        Assert.Equal(["music"], heard);

        tap(MuteUnmuteWidget.muteButtonName);

        Assert.True(run.Host.Runtime.Audio.Paused);
        Assert.Equal(1, store.GetInt(mutedKey));
        // The widget has used up the click, so nothing else can act on it.
        Assert.Equal("", InputManager.clickedButton);
        Assert.True(shown(MuteUnmuteWidget.unmuteButtonName));
        Assert.False(shown(MuteUnmuteWidget.muteButtonName));
        // Played while muted, so it must be missing from the list at the end. The gas pedal's
        // click is then passed in to show that other buttons leave the mute alone.
        SoundEffects.instance!.playSound(SoundEffects.instance.winSound);
        widget.notifyClickOnButton(ControlNames.gasPedal);
        Assert.True(MuteUnmuteWidget.mute);

        restart();
        run.Host.StartScene(sceneName);
        Assert.True(run.Host.Runtime.Audio.Paused);
        run.Host.Step();
        tap(MuteUnmuteWidget.unmuteButtonName);

        Assert.False(run.Host.Runtime.Audio.Paused);
        Assert.Equal(0, store.GetInt(mutedKey));
        Assert.True(shown(MuteUnmuteWidget.muteButtonName));
        // Nothing is heard while muted; the click comes after the unmute, so it is.
        Assert.Equal(["music", "buttonClick2"], heard);
    }

    private GameRun open()
    {
        var next = new GameRun(store);
        // Subscribed before any scene starts, so the music that begins with the scene is caught
        // too.
        next.Host.Runtime.Audio.ClipStarted += (_, clip) => heard.Add(clip.Name);
        next.Host.Runtime.Scenes.Register(sceneName, () =>
        {
            var ui = OnScreenControls.build();
            var effects = new GameObject("SoundEffects");
            effects.AddComponent<AudioSource>();
            GameSounds.setClips(effects.AddComponent<SoundEffects>());
            GameSounds.addMusic();
            MuteUnmuteButtons.build(ui, new Vector2(1, 1), new Vector2(-0.08f, -0.22f));
        });
        return next;
    }

    /// <summary>Closing the game and starting it again on the same device.</summary>
    private void restart()
    {
        run.Dispose();
        run = open();
    }

    private void tap(string button)
    {
        // Throws for a hidden button, so a tap on the wrong one of the pair stops the test instead
        // of passing unnoticed.
        run.Host.Input.Press(0, OnScreenControls.screenPointOf(button) ?? throw new InvalidOperationException($"'{button}' is not on the screen"));
        run.Host.Step();
        run.Host.Input.Release(0);
        run.Host.Step();
    }
}
