using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Hud;

namespace Offroad.Game.Menu.Navigation;

/// <summary>
/// The focus as the player sees it: a white rim round the focused button and a soft glow outside it, white
/// so that it never reads as the gold mark of a chosen option. It hangs in the button's own menu, just in
/// front of the button, so the menu's layer draws it with the button; it breathes on real time, so it
/// still moves while a popup holds the game.
/// </summary>
internal sealed class FocusRim
{
    private const float gap = 0.003f;
    private const float rimWidth = 0.007f;
    private const float glowWidth = 0.011f;
    private const float inFront = 0.004f;
    private const float breathsPerSecond = 1.2f;

    private static readonly Color white = new(0.97f, 0.98f, 1f);
    private static readonly Mesh square = FlatShapes.rect(Vector2.One, Vector2.Zero);

    private readonly Camera camera;
    private readonly Transform[] rim = new Transform[4];
    private readonly Transform[] glow = new Transform[4];
    private readonly Material rimMaterial = new() { Color = white, Transparent = true };
    private readonly Material glowMaterial = new() { Color = white.WithAlpha(0.25f), Transparent = true };
    private GameObject root = null!;

    public FocusRim(Camera camera)
    {
        this.camera = camera;
        build();
    }

    public void hide()
    {
        if (!root.IsDestroyed && root.ActiveSelf)
            root.SetActive(false);
    }

    public void show(in FocusTarget target)
    {
        // It goes with a menu that is taken down.
        if (root.IsDestroyed)
            build();
        var menu = target.gameObject.Transform.Parent ?? camera.Transform;
        if (root.Transform.Parent != menu)
            root.Transform.SetParent(menu, worldPositionStays: false);
        if (!root.ActiveSelf)
            root.SetActive(true);
        var eye = camera.Transform;
        root.Transform.Position = eye.Position + Vector3.Transform(new Vector3(target.centre, target.depth - inFront), eye.Rotation);
        root.Transform.Rotation = eye.Rotation;
        var inner = target.size + new Vector2(2 * gap);
        frame(rim, inner, rimWidth);
        frame(glow, inner + new Vector2(2 * rimWidth), glowWidth);
        var breath = 0.5f + (0.5f * MathF.Sin(Time.UnscaledNow * breathsPerSecond * MathF.Tau));
        rimMaterial.Color = white.WithAlpha(0.8f + (0.2f * breath));
        glowMaterial.Color = white.WithAlpha(0.12f + (0.18f * breath));
    }

    private void build()
    {
        root = OverlayParts.group(camera.Transform, "FocusRim", Vector3.Zero, active: false);
        for (var side = 0; side < 4; side++)
        {
            rim[side] = edge(rimMaterial);
            glow[side] = edge(glowMaterial);
        }
    }

    // Four bars round a box of the inner size: top and bottom span the corners.
    private static void frame(Transform[] bars, Vector2 inner, float width)
    {
        var (x, y) = ((inner.X + width) / 2, (inner.Y + width) / 2);
        place(bars[0], new Vector2(0, y), new Vector2(inner.X + (2 * width), width));
        place(bars[1], new Vector2(0, -y), new Vector2(inner.X + (2 * width), width));
        place(bars[2], new Vector2(-x, 0), new Vector2(width, inner.Y));
        place(bars[3], new Vector2(x, 0), new Vector2(width, inner.Y));
    }

    private static void place(Transform bar, Vector2 at, Vector2 size)
    {
        bar.LocalPosition = new Vector3(at, 0);
        bar.LocalScale = new Vector3(size, 1);
    }

    private Transform edge(Material material)
    {
        var bar = OverlayParts.picture(root.Transform, "FocusEdge", square, material.Color, Vector3.Zero);
        bar.GetComponent<MeshRenderer>()!.Material = material;
        return bar.Transform;
    }
}
