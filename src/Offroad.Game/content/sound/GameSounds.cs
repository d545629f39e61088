using Offroad.Engine;
using Offroad.Game.Services;

namespace Offroad.Game.Content.Sound;

/// <summary>
/// The game's sounds, synthesised on first use. A clip never changes once made, so one copy serves every run
/// of the process, and a sound device uploads each clip once.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> checkPoint = new(EffectSounds.checkPoint);
    private static readonly Lazy<AudioClip> death = new(EffectSounds.death);
    private static readonly Lazy<AudioClip> win = new(EffectSounds.win);
    private static readonly Lazy<AudioClip> pause = new(EffectSounds.pause);
    private static readonly Lazy<AudioClip> click = new(EffectSounds.click);
    private static readonly Lazy<AudioClip> pop = new(EffectSounds.pop);
    private static readonly Lazy<AudioClip> star = new(EffectSounds.star);
    private static readonly Lazy<AudioClip> refusal = new(EffectSounds.refusal);
    private static readonly Lazy<AudioClip> whoosh = new(EffectSounds.whoosh);
    private static readonly Lazy<AudioClip> explosion = new(EffectSounds.explosion);
    private static readonly Lazy<AudioClip> engineLoop = new(EngineSound.build);
    private static readonly Lazy<AudioClip> musicLoop = new(MusicLoop.build);

    /// <summary>The engine's loop, for a source whose pitch follows the revolutions.</summary>
    public static AudioClip engine => engineLoop.Value;

    public static AudioClip music => musicLoop.Value;

    /// <summary>Gives a scene's effects player every clip it names.</summary>
    public static void setClips(SoundEffects effects)
    {
        effects.checkPointSound = checkPoint.Value;
        effects.deathSound = death.Value;
        effects.winSound = win.Value;
        effects.pauseSound = pause.Value;
        effects.buttonClick = click.Value;
        effects.buttonClick2 = pop.Value;
        effects.buttonClick3 = star.Value;
        effects.buttonClickFail = refusal.Value;
        effects.carChangeSound = whoosh.Value;
        effects.explosionSound = explosion.Value;
    }

    /// <summary>The music object: its looping source and the component that keeps the first copy alive across scenes.</summary>
    public static GameObject addMusic()
    {
        var music = new GameObject("Music");
        music.AddComponent(new AudioSource { Clip = GameSounds.music, Loop = true, Volume = 0.6f, PlayOnStart = true, Group = AudioGroup.Music });
        music.AddComponent<MusicScript>();
        return music;
    }
}
