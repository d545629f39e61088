/*
 * Builds the showroom page under the UI camera and hands the selector the parts it works with:
 * title, make plates, padlock and the group of onward buttons. Each part is first placed for a
 * 16:9 page and then pinned, because pinning measures the offset from where the part stands at
 * that moment. The arrows are made before the swipe pad, which holds both. Arrows and swipes
 * report to the selector, the ways on and more games to the page manager, leaderboard and
 * achievements to the services.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Menu;
using Offroad.Game.Services;

namespace Offroad.Game.Content.Menu;

/// <summary>
/// The showroom's page: the make's plate, the title, the rating bars, the lock, the arrows and the swipe pad,
/// and the ways on — levels, free ride, freestyle, the arena — which a locked vehicle does not show.
/// </summary>
internal static class CarsPage
{
    /// <summary>
    /// Sizes are width and height in page units, in which the screen is 1 high: an arrow takes 0.16
    /// of the height.
    /// </summary>
    private static readonly Vector2 arrow = new(0.12f, 0.16f);
    private static readonly Vector2 mode = new(0.3f, 0.085f);
    private static readonly Vector2 side = new(0.36f, 0.075f);
    private static readonly Color segmentLit = new(1f, 0.72f, 0.12f, 0.95f);
    private static readonly Color segmentDim = new(0.3f, 0.32f, 0.36f, 0.8f);

    public static GameObject build(Camera uiCamera, Menu3DObjectSelectorController selector, MenuPageManager pages, UIElement services)
    {
        var page = OverlayParts.group(uiCamera.Transform, "CarsPage", new Vector3(0, 0, 1));
        var at = page.Transform;
        selector.title = OverlayParts.label(at, "Title", new(0, 0.4f), 0.06f);
        // The top edge lies at 0.5 from the centre, so a title at 0.4 is held with an offset of
        // -0.1 from it.
        MenuParts.pin(selector.title.GameObject, uiCamera, MenuParts.top);
        selector.brandContainer = brands(at);
        MenuParts.pin(selector.brandContainer, uiCamera, MenuParts.topLeft);
        var padlock = MenuParts.padlock(at, "LockedImage", new Vector3(0, 0.05f, -0.01f), 0.16f);
        selector.lockedImage = padlock;
        var prev = MenuParts.button(at, "Prev", new(-0.46f, 0), arrow, "<", selector);
        var next = MenuParts.button(at, "Next", new(0.42f, 0), arrow, ">", selector);
        var pad = swipePad(at, selector, prev, next);
        foreach (var middle in new[] { padlock, prev, next, pad })
            MenuParts.pin(middle, uiCamera, MenuParts.centre);
        MenuParts.pin(ratings(at), uiCamera, MenuParts.left);

        // PLAY and the three mode buttons hang under this group, so switching the one object the
        // selector holds hides or shows them together. The side buttons hang under the page itself
        // and are not affected. The group stays at zero and is not pinned; its buttons are, one by
        // one.
        var onward = OverlayParts.group(at, "NextButton", Vector3.Zero);
        selector.nextButton = onward;
        var play = MenuParts.button(onward.Transform, "NextToLevels", new(0.62f, -0.4f), new(0.4f, 0.11f), "PLAY  >", pages, MenuParts.goColour);
        // The caption pulses darker as it breathes; its rim keeps it readable on the green at its darkest.
        HudLook.legible(play.GetComponent<TextMesh>()!);
        play.AddComponent<ColorChangeScript>();
        MenuParts.pin(play, uiCamera, MenuParts.bottomRight);
        // A button tells the page manager its name, not its caption, so a caption can change
        // freely but a name cannot. All three keep to the bottom centre and so hold their gaps: at
        // 0.3 wide, centres at -0.6 and -0.27 leave 0.03 between them.
        foreach (var (name, x, caption) in new[] { ("FreeModeStart", -0.6f, "FREE RIDE"), ("FreestyleModeStart", -0.27f, "FREESTYLE"), ("OnlineStart", 0.07f, "ONLINE") })
            MenuParts.pin(MenuParts.button(onward.Transform, name, new(x, -0.4f), mode, caption, pages), uiCamera, MenuParts.bottom);

        MenuParts.pin(MenuParts.button(at, "Leaderboard", new(0.69f, 0.18f), side, "LEADERBOARD", services), uiCamera, MenuParts.right);
        MenuParts.pin(MenuParts.button(at, "Achievements", new(0.69f, 0.09f), side, "ACHIEVEMENTS", services), uiCamera, MenuParts.right);
        // The desktop has no store pages to open, so the way to them is hidden here.
        var moreGames = MenuParts.button(at, "MoreAppsButton", new(0.69f, 0f), side, "MORE GAMES", pages);
        moreGames.AddComponent(new PlatformHider { showInDesktop = false });
        MenuParts.pin(moreGames, uiCamera, MenuParts.right);
        return page;
    }

    /// <summary>One plate per make, named like it; two vehicles of a make share theirs.</summary>
    private static GameObject brands(Transform page)
    {
        var container = OverlayParts.group(page, "BrandContainer", new Vector3(-0.68f, 0.4f, 0));
        foreach (var make in Vehicles.instance.vehicles.Values.Select(v => v.brand).Distinct())
        {
            // Plates start hidden and are named with the make exactly as the vehicle data spells
            // it; only the text is put in capitals.
            var logo = OverlayParts.group(container.Transform, make, Vector3.Zero, active: false);
            OverlayParts.picture(logo.Transform, "Icon", ControlPictures.panel(new Vector2(0.34f, 0.09f)), plateColour(make), new Vector3(0, 0, 0.002f));
            // The pale panel is 0.02 larger each way and lies further back, so 0.01 of it shows
            // around the coloured one as a rim.
            OverlayParts.picture(logo.Transform, "Icon", ControlPictures.panel(new Vector2(0.36f, 0.11f)), new Color(0.85f, 0.85f, 0.88f), new Vector3(0, 0, 0.004f));
            OverlayParts.label(logo.Transform, "Text", Vector2.Zero, 0.04f, make.ToUpperInvariant());
        }

        return container;
    }

    /// <summary>A deep colour of the make's own, the same every run.</summary>
    private static Color plateColour(string make)
    {
        // The hash is worked out by hand because string.GetHashCode differs between runs. The mask
        // keeps the low 16 bits, so even a negative sum gives 0 to 65535. For "A" it is 17 * 31 +
        // 65 = 592.
        var hash = make.Aggregate(17, (h, c) => (h * 31) + c) & 0xffff;
        var hue = hash / 65535f * MathF.Tau;
        // The three cosines are about a third of a turn apart, so the channels peak at different
        // hues. Red and green stay within 0.10 to 0.40 and blue within 0.15 to 0.45, dark enough
        // to set off the text.
        return new Color(0.25f + (0.15f * MathF.Cos(hue)), 0.25f + (0.15f * MathF.Cos(hue + 2.1f)), 0.3f + (0.15f * MathF.Cos(hue + 4.2f)), 0.95f);
    }

    /// <summary>A pad over the showroom, behind everything else on the page, that turns swipes into the arrows.</summary>
    private static GameObject swipePad(Transform page, UIElement selector, GameObject prev, GameObject next)
    {
        var pad = OverlayParts.group(page, "SlidePad", new Vector3(0, 0, 0.5f));
        pad.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.62f, 0.02f);
        pad.AddComponent(new SlidePadScript { leftButton = prev, rightButton = next, notifyObject = selector });
        return pad;
    }

    /// <summary>
    /// Makes the five bars in a column and gives each to its own field of the manager. The two
    /// materials are shared by all five bars, so recolouring one would change every bar.
    /// </summary>
    private static GameObject ratings(Transform page)
    {
        var panel = OverlayParts.group(page, "Ratings", new Vector3(-0.74f, 0.12f, 0));
        var lit = new Material { Color = segmentLit, Transparent = true };
        var dim = new Material { Color = segmentDim, Transparent = true };
        var manager = panel.AddComponent<ObjectParameterManager>();
        // The order here sets both the row and the index used below: moving a name without its
        // field would show one rating under another's caption.
        string[] names = ["ENGINE", "SPEED", "BRAKES", "CONTROLS", "DEFENCE"];
        var bars = names.Select((name, row) => bar(panel.Transform, name, row, lit, dim)).ToArray();
        (manager.engineProgress, manager.speedProgress, manager.brakesProgress, manager.controlsProgress, manager.defenceProgress) =
            (bars[0], bars[1], bars[2], bars[3], bars[4]);
        return panel;
    }

    private static ProgressBarScript bar(Transform panel, string name, int row, Material lit, Material dim)
    {
        // Rows go down by 0.065, so the fifth starts at -0.26; the caption sits a little above
        // that height and the segments a little below.
        var y = -row * 0.065f;
        OverlayParts.label(panel, name + "Label", new(0, y + 0.018f), 0.022f, name, new Color(0.85f, 0.88f, 0.95f));
        var bar = OverlayParts.group(panel, name + "Bar", new Vector3(0, y - 0.012f, 0));
        const int segments = 10;
        for (var k = 0; k < segments; k++)
        {
            // Subtracting 4.5 centres the ten segments on the bar, from -0.117 to 0.117. A step of
            // 0.026 with a width of 0.021 leaves a gap of 0.005.
            var segment = OverlayParts.picture(bar.Transform, "ProgressIcon", ControlPictures.panel(new Vector2(0.021f, 0.022f)), segmentDim, new Vector3((k - 4.5f) * 0.026f, 0, 0));
            segment.GetComponent<MeshRenderer>()!.Material = dim;
        }

        return bar.AddComponent(new ProgressBarScript { activeMaterial = lit, inactiveMaterial = dim });
    }
}
