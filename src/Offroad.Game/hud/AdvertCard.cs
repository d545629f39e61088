using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;

namespace Offroad.Game.Hud;

/// <summary>Builds the full-screen house advert, hidden: a touch-blocking backdrop, the texts, a drawn picture and the close button.</summary>
public static class AdvertCard
{
    private static readonly Color frameColour = new(0.12f, 0.14f, 0.2f, 0.98f);
    private static readonly Color tyreColour = new(0.08f, 0.08f, 0.09f);
    private static readonly Color glassColour = new(0.7f, 0.85f, 0.95f, 0.9f);
    private static readonly Color sunColour = new(1f, 0.86f, 0.35f);
    private static readonly Color closeColour = new(0.75f, 0.2f, 0.2f, 0.95f);

    /// <summary>Builds the card in the interface camera's frame; it stands in front of whatever lies farther than 0.03 behind it.</summary>
    public static AdvertCardScript build(Transform parent, Vector3 localPosition)
    {
        var root = OverlayParts.group(parent, "Advert", localPosition);
        var card = OverlayParts.group(root.Transform, "AdvertCard", Vector3.Zero, active: false);
        var at = card.Transform;
        // Wider than any screen, so nothing behind it shows or takes a tap.
        OverlayParts.backdrop(at, new Vector2(4f, 1.2f), behind: 0.03f, blocksTouches: true, new Color(0.03f, 0.04f, 0.06f, 0.96f));
        OverlayParts.picture(at, "AdvertFrame", ControlPictures.panel(new Vector2(1.3f, 0.9f)), frameColour, new Vector3(0, 0, 0.02f));

        var script = root.AddComponent(new AdvertCardScript
        {
            card = card,
            title = OverlayParts.label(at, "AdvertTitle", new(0, 0.34f), 0.07f),
            subtitle = OverlayParts.label(at, "AdvertSubtitle", new(0, 0.26f), 0.032f, "", new Color(1f, 0.85f, 0.4f)),
            line = OverlayParts.label(at, "AdvertLine", new(0, -0.33f), 0.028f, "", new Color(0.85f, 0.88f, 0.92f)),
        });
        picture(at, script);
        var close = OverlayParts.button(at, AdvertCardScript.closeButton, new(0.58f, 0.38f), new(0.09f, 0.09f), "X", closeColour);
        close.AddComponent(new MenuButton { notifyObject = script });
        return script;
    }

    /// <summary>A painted scene: sky and ground, with either a vehicle's side view or a location's peaks and sun.</summary>
    private static void picture(Transform card, AdvertCardScript script)
    {
        var scene = OverlayParts.group(card, "AdvertPicture", new Vector3(0, -0.03f, 0.012f));
        var at = scene.Transform;
        script.sky = renderer(OverlayParts.picture(at, "AdvertSky", ControlPictures.panel(new Vector2(1f, 0.44f)), Color.White, Vector3.Zero));
        script.ground = renderer(OverlayParts.picture(at, "AdvertGround", ControlPictures.panel(new Vector2(1f, 0.12f)), Color.White, new Vector3(0, -0.16f, -0.001f)));

        var vehicle = OverlayParts.group(at, "AdvertVehicle", new Vector3(0, -0.06f, -0.002f));
        var v = vehicle.Transform;
        script.features.Add(renderer(OverlayParts.picture(v, "AdvertBody", ControlPictures.panel(new Vector2(0.42f, 0.09f)), Color.White, Vector3.Zero)));
        script.features.Add(renderer(OverlayParts.picture(v, "AdvertCabin", ControlPictures.panel(new Vector2(0.26f, 0.08f)), Color.White, new Vector3(-0.04f, 0.08f, 0))));
        OverlayParts.picture(v, "AdvertWindow", ControlPictures.panel(new Vector2(0.2f, 0.05f)), glassColour, new Vector3(-0.04f, 0.085f, -0.001f));
        foreach (var x in new[] { -0.13f, 0.13f })
            OverlayParts.picture(v, "AdvertWheel", disc(0.055f), tyreColour, new Vector3(x, -0.05f, -0.001f));
        script.vehiclePicture = vehicle;

        var location = OverlayParts.group(at, "AdvertLocation", new Vector3(0, 0, -0.002f));
        var l = location.Transform;
        OverlayParts.picture(l, "AdvertSun", disc(0.05f), sunColour, new Vector3(0.32f, 0.13f, 0.001f));
        script.features.Add(renderer(OverlayParts.picture(l, "AdvertPeak", triangle(0.5f, 0.3f), Color.White, new Vector3(-0.15f, -0.1f, 0))));
        script.features.Add(renderer(OverlayParts.picture(l, "AdvertPeak", triangle(0.36f, 0.2f), Color.White, new Vector3(0.2f, -0.1f, -0.0005f))));
        script.locationPicture = location;
    }

    private static MeshRenderer renderer(GameObject picture) => picture.GetComponent<MeshRenderer>()!;

    /// <summary>A peak standing on its base line, drawn from both sides.</summary>
    private static Mesh triangle(float width, float height) =>
        twoSided([new(-width / 2, 0, 0), new(width / 2, 0, 0), new(0, height, 0)], [0, 1, 2]);

    private static Mesh disc(float radius)
    {
        const int segments = 24;
        var vertices = new List<Vector3> { Vector3.Zero };
        var indices = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var angle = 2 * MathF.PI * i / segments;
            vertices.Add(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * radius);
            indices.AddRange([0, i + 1, ((i + 1) % segments) + 1]);
        }

        return twoSided([.. vertices], [.. indices]);
    }

    private static Mesh twoSided(Vector3[] vertices, int[] front)
    {
        var indices = new int[front.Length * 2];
        front.CopyTo(indices, 0);
        for (var i = 0; i < front.Length; i += 3)
            (indices[front.Length + i], indices[front.Length + i + 1], indices[front.Length + i + 2]) = (front[i], front[i + 2], front[i + 1]);
        return new Mesh { Vertices = vertices, Indices = indices, Normals = vertices.Select(_ => -Vector3.UnitZ).ToArray() };
    }
}
