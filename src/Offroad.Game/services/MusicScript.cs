using Offroad.Engine;

namespace Offroad.Game.Services;

/// <summary>The background music: the first copy survives every scene change, later copies leave at once.</summary>
public sealed class MusicScript : Behaviour
{
    private static State state => Runtime.Current.Single(() => new State());

    public static MusicScript? instance => state.current is { IsAlive: true } live ? live : null;

    public AudioSource? audioSource { get; private set; }

    /// <summary>Pauses the music where it is; nothing without a music component.</summary>
    public static void pause() => instance?.audioSource?.Pause();

    /// <summary>Continues the music where it stopped.</summary>
    public static void resume() => instance?.audioSource?.UnPause();

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(GameObject);
            return;
        }

        state.current = this;
        audioSource = GetComponent<AudioSource>();
        DontDestroyOnLoad(GameObject);
    }

    private sealed class State
    {
        public MusicScript? current;
    }
}
