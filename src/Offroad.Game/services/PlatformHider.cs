using Offroad.Engine;

namespace Offroad.Game.Services;

/// <summary>Hides its object on builds where it should not appear. This is the desktop build: only its own flag counts.</summary>
public sealed class PlatformHider : Behaviour
{
    public bool showInDesktop { get; set; } = true;

    // Carried so that every object says where it belongs; the desktop build does not look at them.
    public bool showInEditor { get; set; } = true;

    public bool showInIOS { get; set; } = true;

    public bool showInAndroid { get; set; } = true;

    public bool showInWP8 { get; set; } = true;

    public bool showInWebGL { get; set; } = true;

    protected override void Awake()
    {
        if (!showInDesktop)
            GameObject.SetActive(false);
    }
}
