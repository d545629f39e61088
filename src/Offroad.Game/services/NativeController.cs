using Offroad.Engine;
using Offroad.Game.Platform;

namespace Offroad.Game.Services;

/// <summary>The bridge to the platform: the one gateway for analytics events. Its first copy lives for the whole run.</summary>
public sealed class NativeController : Behaviour
{
    private static State state => Runtime.Current.Single(() => new State());

    public static bool firstObject
    {
        get => state.firstObject;
        set => state.firstObject = value;
    }

    /// <summary>Sends one custom event; everything it tells is spelled into its name.</summary>
    public static void trackEvent(string name) => GamePlatform.current.analytics.logEvent(name);

    /// <summary>The same event; the action is not sent.</summary>
    public static void trackEvent(string name, string action) => trackEvent(name);

    protected override void Awake()
    {
        // A reloaded scene brings a second copy: it leaves before doing anything.
        if (!firstObject)
        {
            Destroy(GameObject);
            return;
        }

        AdsController.init();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => firstObject = false;

    private sealed class State
    {
        public bool firstObject = true;
    }
}
