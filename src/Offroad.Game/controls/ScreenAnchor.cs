using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>
/// Holds an interface object at a fixed place on the screen, counted in screen heights from a corner,
/// so the controls stay under the thumbs when the window changes shape.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    private (int Width, int Height) placedFor;

    /// <summary>The corner or edge the offset counts from, as fractions of the screen (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 anchor { get; set; }

    /// <summary>From the anchor to the object's centre, in screen heights.</summary>
    public Vector2 offset { get; set; }

    /// <summary>Distance in front of the camera.</summary>
    public float depth { get; set; } = 1f;

    public Camera? camera { get; set; }

    public Vector2 screenPoint => new(anchor.X * Screen.Width + offset.X * Screen.Height, (anchor.Y + offset.Y) * Screen.Height);

    /// <summary>Puts the object where the camera shows the anchored screen point.</summary>
    public void place()
    {
        if (camera == null)
            return;
        placedFor = (Screen.Width, Screen.Height);
        var ray = camera.ScreenPointToRay(screenPoint);
        var forward = camera.Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        if (along <= 0)
            return;
        var distance = (depth - Vector3.Dot(ray.Origin - camera.Transform.Position, forward)) / along;
        Transform.Position = ray.Origin + ray.Direction * distance;
    }

    protected override void Update()
    {
        if (placedFor != (Screen.Width, Screen.Height))
            place();
    }
}
