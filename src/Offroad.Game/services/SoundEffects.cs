using Offroad.Engine;

namespace Offroad.Game.Services;

/// <summary>The scene's player of short effects: the one way to play a clip by name.</summary>
public sealed class SoundEffects : Behaviour
{
    private static State state => Runtime.Current.Single(() => new State());

    /// <summary>The newest live copy; none when no scene carries one.</summary>
    public static SoundEffects? instance => state.current is { IsAlive: true } live ? live : null;

    public AudioSource? audioSource { get; private set; }

    public AudioClip? checkPointSound { get; set; }

    public AudioClip? deathSound { get; set; }

    public AudioClip? winSound { get; set; }

    public AudioClip? pauseSound { get; set; }

    public AudioClip? buttonClick { get; set; }

    public AudioClip? buttonClick2 { get; set; }

    public AudioClip? buttonClick3 { get; set; }

    public AudioClip? buttonClickFail { get; set; }

    public AudioClip? carChangeSound { get; set; }

    public AudioClip? explosionSound { get; set; }

    /// <summary>Plays a clip once, over whatever already plays.</summary>
    public void playSound(AudioClip? audioClip) => audioSource?.PlayOneShot(audioClip);

    protected override void Awake()
    {
        if (instance != null)
            Runtime.Current.Log.Error("Multiple instances of SoundEffects!");
        state.current = this;
        audioSource = GetComponent<AudioSource>();
    }

    private sealed class State
    {
        public SoundEffects? current;
    }
}
