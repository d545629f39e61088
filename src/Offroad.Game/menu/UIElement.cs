using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>A menu element that reacts to touches and keys; each reaction does nothing unless the element overrides it.</summary>
public abstract class UIElement : Behaviour
{
    /// <summary>The element was tapped.</summary>
    public virtual void Click()
    {
    }

    /// <summary>A button forwarded its own object name.</summary>
    public virtual void notifyClickOnButton(string buttonName)
    {
    }

    /// <summary>A finger moved over the element by this many screen pixels.</summary>
    public virtual void Slide(Vector2 deltaPosition)
    {
    }

    /// <summary>Keys and the pad may put their focus on it; a pad that only takes swipes says no.</summary>
    public virtual bool takesFocus => true;

    /// <summary>The button that Left (−1) or Right (+1) presses while the element is on screen, in place of moving the focus; null for none.</summary>
    public virtual GameObject? sideButton(int direction) => null;
}
