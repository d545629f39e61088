using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>
/// Turns a swipe over the showroom into "Prev" or "Next": movement adds up and decays, and past the
/// threshold the button on that side is pressed; then movement is ignored until it pauses a moment.
/// </summary>
public sealed class SlidePadScript : UIElement
{
    private const float unlockDelay = 0.2f;

    public GameObject? leftButton { get; set; }

    public GameObject? rightButton { get; set; }

    public UIElement? notifyObject { get; set; }

    public bool lockMode { get; private set; }

    public float slideTotalDelta { get; private set; }

    public float minInchesToSlide { get; set; } = 10;

    public float threshold => minInchesToSlide * (Screen.Width / Screen.Dpi);

    public override void Slide(Vector2 deltaPosition)
    {
        if (lockMode)
        {
            Invoke(nameof(unlock), unlockDelay);
            return;
        }

        slideTotalDelta += deltaPosition.X;
    }

    public void unlock() => lockMode = false;

    public override bool takesFocus => false;

    /// <summary>Left and Right turn the showroom as a swipe does.</summary>
    public override GameObject? sideButton(int direction) => direction < 0 ? leftButton : rightButton;

    protected override void Update()
    {
        slideTotalDelta -= slideTotalDelta * Time.DeltaTime;
        // A swipe to the right brings the one before, as turning a page back does.
        var pressed = slideTotalDelta > threshold ? leftButton : slideTotalDelta < -threshold ? rightButton : null;
        if (pressed == null)
            return;
        slideTotalDelta = 0;
        lockMode = true;
        notifyObject?.notifyClickOnButton(pressed.Name);
    }
}
