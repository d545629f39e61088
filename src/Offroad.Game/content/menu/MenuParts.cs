using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Menu;

namespace Offroad.Game.Content.Menu;

/// <summary>What the menu's pages are made of: buttons that tell their handler, and the small pictures of icons.</summary>
internal static class MenuParts
{
    public static readonly Color goColour = new(0.2f, 0.65f, 0.3f, 0.95f);
    public static readonly Color gold = new(1f, 0.82f, 0.1f);
    public static readonly Color panelColour = new(0.08f, 0.1f, 0.14f, 0.8f);

    // Where on the screen a part keeps to, as fractions of it (0,0 bottom left).
    public static readonly Vector2 centre = new(0.5f, 0.5f);
    public static readonly Vector2 top = new(0.5f, 1f);
    public static readonly Vector2 bottom = new(0.5f, 0f);
    public static readonly Vector2 left = new(0f, 0.5f);
    public static readonly Vector2 right = new(1f, 0.5f);
    public static readonly Vector2 topLeft = new(0f, 1f);
    public static readonly Vector2 bottomRight = new(1f, 0f);

    /// <summary>A button whose tap tells <paramref name="handler"/> its name.</summary>
    public static GameObject button(Transform parent, string name, Vector2 at, Vector2 size, string caption, UIElement handler, Color? colour = null)
    {
        var button = OverlayParts.button(parent, name, at, size, caption, colour);
        button.AddComponent(new MenuButton { notifyObject = handler });
        return button;
    }

    /// <summary>Holds an object at a screen corner or edge, so that it stays there whatever the window's shape.</summary>
    public static void anchor(GameObject item, Camera camera, Vector2 corner, Vector2 offset, float depth)
    {
        var placement = item.AddComponent<ScreenAnchor>();
        placement.anchor = corner;
        placement.offset = offset;
        placement.depth = depth;
        placement.camera = camera;
        placement.place();
    }

    /// <summary>
    /// Holds an object where it stands on a 16:9 screen, counted from the screen's centre, an edge or a corner
    /// (0 to 1 each way): on a narrower window the page shrinks with its width and each part keeps to its edge.
    /// </summary>
    public static void pin(GameObject item, Camera? camera, Vector2 edge)
    {
        if (camera == null)
            return;
        var at = item.Transform.Position - camera.Transform.Position;
        var fromEdge = new Vector2(at.X - ((edge.X - 0.5f) * ScreenAnchor.designAspect), at.Y - (edge.Y - 0.5f));
        anchor(item, camera, edge, fromEdge, at.Z);
    }

    public static GameObject star(Transform parent, string name, Vector3 at, float radius, Color? colour = null) =>
        OverlayParts.picture(parent, name, StarRow.star(radius), colour ?? gold, at);

    /// <summary>A padlock: a shackle over a body.</summary>
    public static GameObject padlock(Transform parent, string name, Vector3 at, float size)
    {
        var padlock = OverlayParts.group(parent, name, at);
        var colour = new Color(0.85f, 0.85f, 0.9f, 0.95f);
        OverlayParts.picture(padlock.Transform, "Body", ControlPictures.panel(new Vector2(size, size * 0.75f)), colour, new Vector3(0, -size * 0.2f, 0));
        var (w, h, bar) = (size * 0.62f, size * 0.5f, size * 0.12f);
        OverlayParts.picture(padlock.Transform, "ShackleLeft", ControlPictures.panel(new Vector2(bar, h)), colour, new Vector3(-w / 2, size * 0.3f, 0.001f));
        OverlayParts.picture(padlock.Transform, "ShackleRight", ControlPictures.panel(new Vector2(bar, h)), colour, new Vector3(w / 2, size * 0.3f, 0.001f));
        OverlayParts.picture(padlock.Transform, "ShackleTop", ControlPictures.panel(new Vector2(w + bar, bar)), colour, new Vector3(0, size * 0.3f + h / 2, 0.001f));
        OverlayParts.picture(padlock.Transform, "Keyhole", ControlPictures.panel(new Vector2(bar, size * 0.28f)), new Color(0.1f, 0.1f, 0.12f), new Vector3(0, -size * 0.22f, -0.001f));
        return padlock;
    }

    /// <summary>A chequered flag for races.</summary>
    public static GameObject raceFlag(Transform parent, Vector3 at, float size)
    {
        var flag = OverlayParts.group(parent, "RaceIcon", at);
        var cell = size / 4;
        OverlayParts.picture(flag.Transform, "Pole", ControlPictures.panel(new Vector2(cell * 0.3f, size * 1.2f)), new Color(0.8f, 0.8f, 0.8f), new Vector3(-size / 2 - cell * 0.2f, -size * 0.05f, 0));
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var colour = (row + column) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f);
                var place = new Vector3(-size / 2 + cell * (column + 0.5f), size * 0.25f - cell * row, 0);
                OverlayParts.picture(flag.Transform, "Cell", ControlPictures.panel(new Vector2(cell, cell)), colour, place);
            }
        }

        return flag;
    }

    /// <summary>Two peaks with snow for off-road courses.</summary>
    public static GameObject mountains(Transform parent, Vector3 at, float size)
    {
        var icon = OverlayParts.group(parent, "OffroadIcon", at);
        var s = size / 2;
        OverlayParts.picture(icon.Transform, "Far", ControlPictures.polygon(new(-s * 0.1f, -s), new(s, -s), new(s * 0.45f, s * 0.6f)), new Color(0.35f, 0.45f, 0.3f), new Vector3(0, 0, 0.001f));
        OverlayParts.picture(icon.Transform, "Near", ControlPictures.polygon(new(-s, -s), new(s * 0.5f, -s), new(-s * 0.25f, s)), new Color(0.5f, 0.38f, 0.25f), Vector3.Zero);
        OverlayParts.picture(icon.Transform, "Snow", ControlPictures.polygon(new(-s * 0.45f, s * 0.4f), new(-s * 0.05f, s * 0.4f), new(-s * 0.25f, s)), Color.White, new Vector3(0, 0, -0.001f));
        return icon;
    }

    /// <summary>A gate of two posts and a banner for hunts.</summary>
    public static GameObject gate(Transform parent, Vector3 at, float size)
    {
        var icon = OverlayParts.group(parent, "CheckpointsIcon", at);
        var post = new Vector2(size * 0.12f, size);
        var colour = new Color(0.95f, 0.55f, 0.1f);
        OverlayParts.picture(icon.Transform, "LeftPost", ControlPictures.panel(post), colour, new Vector3(-size * 0.4f, 0, 0));
        OverlayParts.picture(icon.Transform, "RightPost", ControlPictures.panel(post), colour, new Vector3(size * 0.4f, 0, 0));
        OverlayParts.picture(icon.Transform, "Banner", ControlPictures.panel(new Vector2(size * 0.92f, size * 0.25f)), new Color(0.2f, 0.6f, 0.95f), new Vector3(0, size * 0.38f, -0.001f));
        return icon;
    }

    /// <summary>A ramp and the arc of a leap for jumps.</summary>
    public static GameObject ramp(Transform parent, Vector3 at, float size)
    {
        var icon = OverlayParts.group(parent, "JumpIcon", at);
        var s = size / 2;
        OverlayParts.picture(icon.Transform, "Ramp", ControlPictures.polygon(new(-s, -s), new(0, -s), new(0, -s * 0.2f)), new Color(0.6f, 0.45f, 0.3f), Vector3.Zero);
        for (var i = 0; i < 5; i++)
        {
            var t = i / 4f;
            var place = new Vector3(t * s, -s * 0.1f + MathF.Sin(t * MathF.PI) * s * 0.8f - t * s * 0.6f, 0);
            OverlayParts.picture(icon.Transform, "Arc" + i, ControlPictures.panel(new Vector2(size * 0.09f, size * 0.09f)), Color.White, place);
        }

        return icon;
    }
}
