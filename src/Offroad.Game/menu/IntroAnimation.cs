using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>
/// The intro: the title grows in and a spinning wheel crosses under it. It starts the menu's load at once and
/// lets the menu in when it has played, or as soon as a key goes down or a tap ends.
/// </summary>
public sealed class IntroAnimation : Behaviour
{
    public const float duration = 2.4f;

    public IntroLoader? loader { get; set; }

    public Transform? title { get; set; }

    public Transform? wheel { get; set; }

    public float wheelTravel { get; set; } = 6f;

    private float elapsed;
    private bool enabledScene;

    protected override void Start()
    {
        loader?.LoadSceneAfterAnimation();
        pose();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        pose();
        if (enabledScene || (elapsed < duration && !skipAsked()))
            return;
        enabledScene = true;
        loader?.EnableScene();
    }

    /// <summary>A tap counts when it ends, so the finger's release does not also click the menu behind.</summary>
    private static bool skipAsked()
    {
        if (Input.AnyKeyDown)
            return true;
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase == TouchPhase.Ended)
                return true;
        }

        return false;
    }

    private void pose()
    {
        var shown = Math.Clamp(elapsed / (duration * 0.4f), 0f, 1f);
        var grow = 1 - ((1 - shown) * (1 - shown));
        if (title != null)
            title.LocalScale = new Vector3(0.3f + (0.7f * grow));
        if (wheel == null)
            return;
        var along = Math.Clamp(elapsed / duration, 0f, 1f);
        wheel.LocalPosition = wheel.LocalPosition with { X = (along - 0.5f) * wheelTravel };
    }
}
