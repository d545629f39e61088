using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>A menu element that reacts to touches; each reaction does nothing unless the element overrides it.</summary>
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
}
