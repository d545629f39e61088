using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>
/// Holds an interface object at a fixed place on the screen, counted from a corner in layout units, so the
/// controls stay under the thumbs when the window changes shape. A layout unit is the screen's height, or
/// on a screen narrower than 16:9 the height of a 16:9 screen as wide: there the whole layout shrinks to
/// the width, so nothing drawn for 16:9 runs into its neighbour.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    /// <summary>The widest shape the layout is drawn for at full size.</summary>
    public const float designAspect = 16f / 9f;

    private (int Width, int Height) placedFor;
    private Vector3? builtScale;

    /// <summary>The corner or edge the offset counts from, as fractions of the screen (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 anchor { get; set; }

    /// <summary>From the anchor to the object's centre, in layout units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>Distance in front of the camera.</summary>
    public float depth { get; set; } = 1f;

    public Camera? camera { get; set; }

    /// <summary>Layout units per screen height: 1, or less on a screen narrower than 16:9.</summary>
    public static float fit => Screen.Height <= 0 ? 1f : MathF.Min(1f, Screen.Width / (Screen.Height * designAspect));

    public Vector2 screenPoint => new(anchor.X * Screen.Width + offset.X * fit * Screen.Height, (anchor.Y + offset.Y * fit) * Screen.Height);

    /// <summary>Anchors an object and puts it in its place at once.</summary>
    public static ScreenAnchor hold(GameObject item, Camera? camera, Vector2 anchor, Vector2 offset, float depth = 1f)
    {
        var placement = item.AddComponent(new ScreenAnchor { anchor = anchor, offset = offset, depth = depth, camera = camera });
        placement.place();
        return placement;
    }

    /// <summary>Puts the object where the camera shows the anchored screen point, at the size the screen's shape allows.</summary>
    public void place()
    {
        if (camera == null)
            return;
        placedFor = (Screen.Width, Screen.Height);
        builtScale ??= Transform.LocalScale;
        Transform.LocalScale = builtScale.Value * new Vector3(fit, fit, 1f);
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
