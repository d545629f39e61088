using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>Holds an interface object on the left or right screen edge of a camera whose view is one unit high.</summary>
public sealed class GameUIAnchor : Behaviour
{
    public bool right { get; set; }

    public bool left { get; set; }

    /// <summary>Follows changes of the screen's shape, once a second.</summary>
    public bool refresh { get; set; }

    /// <summary>Screen width over height.</summary>
    public float ratio { get; private set; } = 1f;

    protected override void Start()
    {
        doRefresh();
        if (refresh)
            InvokeRepeating(nameof(doRefresh), 1f, 1f);
    }

    public void doRefresh()
    {
        ratio = (float)Screen.Width / Screen.Height;
        var position = Transform.Position;
        if (right)
            Transform.Position = position with { X = ratio * 0.5f };
        if (left)
            Transform.Position = position with { X = ratio * -0.5f };
    }
}
