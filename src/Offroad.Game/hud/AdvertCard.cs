using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Menu;

namespace Offroad.Game.Hud;

/// <summary>
/// Builds the full-screen house advert, hidden: a backdrop, the texts, a drawn picture and the close button.
/// The card is a layer of its own, so all of it covers any popup behind its position, texts included;
/// within it pictures stack far to near. Touches are stopped just behind the card, whatever lies between.
/// </summary>
public static class AdvertCard
{
    private const float backdropBehind = 0.85f;
    private const float frameBehind = 0.75f;

    private static readonly Color backdropColour = new(0.03f, 0.04f, 0.06f, 0.96f);
    private static readonly Color frameColour = new(0.12f, 0.14f, 0.2f, 0.98f);
    private static readonly Color tyreColour = new(0.08f, 0.08f, 0.09f);
    private static readonly Color glassColour = new(0.7f, 0.85f, 0.95f, 0.9f);
    private static readonly Color sunColour = new(1f, 0.86f, 0.35f);
    private static readonly Color closeColour = new(0.75f, 0.2f, 0.2f, 0.95f);

    public static AdvertCardScript build(Transform parent, Vector3 localPosition)
    {
        var root = OverlayParts.group(parent, "Advert", localPosition);
        var card = OverlayParts.group(root.Transform, "AdvertCard", Vector3.Zero, active: false);
        card.AddComponent<InterfaceLayer>();
        var at = card.Transform;
        // Wider than any screen, so nothing behind it shows or takes a tap.
        var screen = new Vector2(4f, 1.2f);
        OverlayParts.picture(at, "AdvertBackdrop", FlatShapes.rect(screen, Vector2.Zero), backdropColour, new Vector3(0, 0, backdropBehind));
        OverlayParts.group(at, "AdvertBlocker", new Vector3(0, 0, 0.03f)).AddComponent<BoxCollider>().Size = new Vector3(screen, 0.02f);
        OverlayParts.picture(at, "AdvertFrame", FlatShapes.rect(new Vector2(1.3f, 0.76f), new Vector2(0, -0.02f)), frameColour, new Vector3(0, 0, frameBehind));

        var script = root.AddComponent(new AdvertCardScript
        {
            card = card,
            title = OverlayParts.label(at, "AdvertTitle", new(0, 0.27f), 0.065f),
            subtitle = OverlayParts.label(at, "AdvertSubtitle", new(0, 0.19f), 0.03f, "", new Color(1f, 0.85f, 0.4f)),
            line = OverlayParts.label(at, "AdvertLine", new(0, -0.31f), 0.028f, "", new Color(0.85f, 0.88f, 0.92f)),
        });
        picture(at, script);
        var close = OverlayParts.button(at, AdvertCardScript.closeButton, new(0.58f, 0.29f), new(0.08f, 0.08f), "X", closeColour);
        close.AddComponent(new MenuButton { notifyObject = script });
        return script;
    }

    /// <summary>
    /// A painted scene: sky and ground, with either a vehicle's side view or a location's peaks and sun.
    /// Every part hangs at the same point and carries its offset in its shape, so depth alone stacks them.
    /// </summary>
    private static void picture(Transform card, AdvertCardScript script)
    {
        var scene = OverlayParts.group(card, "AdvertPicture", new Vector3(0, -0.05f, 0));
        var at = scene.Transform;
        script.sky = part(at, "AdvertSky", FlatShapes.rect(new Vector2(1f, 0.34f), Vector2.Zero), Color.White, 0.04f);
        script.ground = part(at, "AdvertGround", FlatShapes.rect(new Vector2(1f, 0.1f), new Vector2(0, -0.12f)), Color.White, 0.035f);

        var vehicle = OverlayParts.group(at, "AdvertVehicle", Vector3.Zero);
        var v = vehicle.Transform;
        script.features.Add(part(v, "AdvertBody", FlatShapes.rect(new Vector2(0.42f, 0.09f), new Vector2(0, -0.06f)), Color.White, 0.03f));
        script.features.Add(part(v, "AdvertCabin", FlatShapes.rect(new Vector2(0.26f, 0.08f), new Vector2(-0.04f, 0.02f)), Color.White, 0.03f));
        part(v, "AdvertWindow", FlatShapes.rect(new Vector2(0.2f, 0.05f), new Vector2(-0.04f, 0.025f)), glassColour, 0.025f);
        foreach (var x in new[] { -0.13f, 0.13f })
            part(v, "AdvertWheel", FlatShapes.disc(0.05f, new Vector2(x, -0.1f)), tyreColour, 0.02f);
        script.vehiclePicture = vehicle;

        var location = OverlayParts.group(at, "AdvertLocation", Vector3.Zero);
        var l = location.Transform;
        part(l, "AdvertSun", FlatShapes.disc(0.045f, new Vector2(0.32f, 0.06f)), sunColour, 0.033f);
        script.features.Add(part(l, "AdvertPeak", FlatShapes.triangle(0.5f, 0.22f, new Vector2(-0.15f, -0.07f)), Color.White, 0.03f));
        script.features.Add(part(l, "AdvertPeak", FlatShapes.triangle(0.36f, 0.15f, new Vector2(0.2f, -0.07f)), Color.White, 0.03f));
        script.locationPicture = location;
    }

    private static MeshRenderer part(Transform parent, string name, Mesh mesh, Color colour, float behind) =>
        OverlayParts.picture(parent, name, mesh, colour, new Vector3(0, 0, behind)).GetComponent<MeshRenderer>()!;
}
