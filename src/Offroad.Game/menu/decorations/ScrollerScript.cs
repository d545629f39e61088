using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>Follows the menu's scroll and keeps the object's height within a band.</summary>
public sealed class ScrollerScript : Behaviour
{
    /// <summary>Share of the way to the scrolled position covered per second.</summary>
    public float followSpeed { get; set; } = 0.09f;

    public float yMinLimit { get; set; } = 3f;

    public float yMaxLimit { get; set; } = 13.5f;

    public bool isVertical { get; set; } = true;

    public bool isHorizontal { get; set; }

    protected override void Update()
    {
        var s = MenuInputManager.scrollerVector;
        var position = Transform.Position;
        var target = position + new Vector3(isHorizontal ? s.X : 0, isVertical ? s.Y : 0, 0);
        position = Vector3.Lerp(position, target, Time.DeltaTime * followSpeed);
        if (position.Y > yMaxLimit)
            position.Y = yMaxLimit;
        if (position.Y < yMinLimit)
            position.Y = yMinLimit;
        Transform.Position = position;
    }
}
