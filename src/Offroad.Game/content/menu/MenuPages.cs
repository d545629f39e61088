/*
 * Builds the menu's free ride, more games and loading pages, and supplies the shared frame and
 * back button that other pages are made with. Pages are created hidden, yet their parts can be
 * pinned at once, because pinning places a part directly from where it stands. The list of worlds
 * feeds both the free ride icons and the lookup of a location's title, so the two agree. The
 * loading page also hands three of its labels to the page manager, which therefore needs it built
 * before it writes to them.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Menu;

namespace Offroad.Game.Content.Menu;

/// <summary>The smaller pages of the menu: free rides, more games and loading, and the way back to the showroom.</summary>
internal static class MenuPages
{
    /// <summary>
    /// The order is the order of the icons, three to a row. Scene is both the key for the title and
    /// the name of the icon, so it must be the scene's exact name.
    /// </summary>
    private static readonly (string Scene, string Title, Color Colour)[] worlds =
    [
        ("forest", "FOREST", new Color(0.25f, 0.5f, 0.22f)),
        ("special", "SPECIAL STAGE", new Color(0.45f, 0.45f, 0.5f)),
        ("islands", "ISLANDS", new Color(0.15f, 0.5f, 0.7f)),
        ("desert", "DESERT", new Color(0.8f, 0.62f, 0.3f)),
        ("winter", "WINTER", new Color(0.75f, 0.82f, 0.9f)),
        ("mountains", "MOUNTAINS", new Color(0.45f, 0.4f, 0.35f)),
    ];

    /// <summary>A location's name as the free rides show it, in capitals; the scene's own name for one not listed.</summary>
    public static string worldTitle(string scene) =>
        Array.Find(worlds, w => w.Scene == scene) is { Title: { } title } ? title : scene.ToUpperInvariant();

    /// <summary>A page over the showroom, hidden: its backdrop, the selected vehicle's name, a line under it and the way back.</summary>
    public static GameObject page(Transform ui, string name, string subtitle, Camera uiCamera, MenuPageManager pages)
    {
        var page = OverlayParts.group(ui, name, new Vector3(0, 0, 1), active: false);
        var at = page.Transform;
        OverlayParts.backdrop(at, new Vector2(4f, 1.2f), behind: 0.6f, blocksTouches: false, new Color(0.05f, 0.06f, 0.09f, 0.7f));
        // The title is made without text; the script added to it next is what ties it to the
        // selected vehicle.
        var title = OverlayParts.label(at, "SelectedTitle", new(0, 0.42f), 0.055f).GameObject;
        title.AddComponent<SelectedTitleScript>();
        MenuParts.pin(title, uiCamera, MenuParts.top);
        MenuParts.pin(OverlayParts.label(at, "Subtitle", new(0, 0.35f), 0.03f, subtitle, new Color(0.8f, 0.85f, 0.95f)).GameObject, uiCamera, MenuParts.top);
        backButton(at, uiCamera, pages);
        return page;
    }

    public static void backButton(Transform page, Camera uiCamera, MenuPageManager pages)
    {
        var back = MenuParts.button(page, "BackToCars", Vector2.Zero, new(0.2f, 0.08f), "< BACK", pages);
        // The button is made at zero because the anchor sets its place outright, from the top left
        // corner. With a size of 0.2 by 0.08, the offset leaves a margin of 0.03 at the left and
        // at the top. The depth of 1 is that of the pages it is used on.
        MenuParts.anchor(back, uiCamera, new Vector2(0, 1), new Vector2(0.13f, -0.07f), 1f);
    }

    /// <summary>One icon per open world, named by its scene.</summary>
    public static GameObject freeMode(Transform ui, Camera uiCamera, MenuPageManager pages)
    {
        // The class name is needed here: the local variable called page hides the method of the
        // same name.
        var page = MenuPages.page(ui, "FreeModePage", "RIDE FREELY", uiCamera, pages);
        var at = page.Transform;
        for (var i = 0; i < worlds.Length; i++)
        {
            var (scene, title, colour) = worlds[i];
            var (column, row) = (i % 3, i / 3);
            // Two rows of three fill the page: "winter", at index 4, is column 1 of row 1 and
            // stands at (0, -0.24). A seventh world would land at -0.6, below the screen's lower
            // edge at -0.5.
            var icon = OverlayParts.group(at, scene, new Vector3((column - 1) * 0.46f, 0.12f - (row * 0.36f), 0));
            // The collider has the picture's width and height, so the whole tile takes the tap.
            icon.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.02f);
            icon.AddComponent<FreeWorldIconScript>();
            OverlayParts.picture(icon.Transform, "Picture", ControlPictures.panel(new Vector2(0.4f, 0.3f)), colour, new Vector3(0, 0, 0.01f));
            // The band reaches from -0.15 to -0.07, flush with the tile's lower edge, and its
            // depth puts it between the picture and the title.
            OverlayParts.picture(icon.Transform, "Band", ControlPictures.panel(new Vector2(0.4f, 0.08f)), new Color(0, 0, 0, 0.55f), new Vector3(0, -0.11f, 0.005f));
            OverlayParts.label(icon.Transform, "Title", new(0, -0.11f), 0.034f, title);
            MenuParts.pin(icon, uiCamera, MenuParts.centre);
        }

        return page;
    }

    /// <summary>
    /// Built without the shared frame, so it shows no vehicle name, and its backdrop is more
    /// opaque: 0.85 against 0.7.
    /// </summary>
    public static GameObject moreApps(Transform ui, Camera uiCamera, MenuPageManager pages)
    {
        var page = OverlayParts.group(ui, "MoreAppsPage", new Vector3(0, 0, 1), active: false);
        var at = page.Transform;
        OverlayParts.backdrop(at, new Vector2(4f, 1.2f), behind: 0.6f, blocksTouches: false, new Color(0.05f, 0.06f, 0.09f, 0.85f));
        MenuParts.pin(OverlayParts.label(at, "Title", new(0, 0.3f), 0.06f, "MORE GAMES").GameObject, uiCamera, MenuParts.centre);
        MenuParts.pin(OverlayParts.label(at, "Text", new(0, 0.1f), 0.035f, "Our other games will be listed here.", new Color(0.8f, 0.85f, 0.95f)).GameObject, uiCamera, MenuParts.centre);
        backButton(at, uiCamera, pages);
        return page;
    }

    /// <summary>The loading page covers the whole menu and takes every tap; its lines keep to the middle.</summary>
    public static GameObject loading(Camera uiCamera, MenuPageManager pages)
    {
        // At 0.3 from the camera, with its backdrop only 0.05 further, the page stays in front of
        // the others, which stand at 1.
        var page = OverlayParts.group(uiCamera.Transform, "LoadingPage", new Vector3(0, 0, 0.3f), active: false);
        var at = page.Transform;
        OverlayParts.backdrop(at, new Vector2(4f, 1.2f), behind: 0.05f, blocksTouches: true, new Color(0.04f, 0.05f, 0.07f));
        pages.loadingInnerTitle = OverlayParts.label(at, "LoadingInnerTitle", new(0, 0.14f), 0.08f, "", MenuParts.gold);
        pages.loadingDescription = OverlayParts.label(at, "LoadingDescription", new(0, 0.02f), 0.034f);
        pages.loadingTargets = OverlayParts.label(at, "LoadingTargets", new(0, -0.06f), 0.026f, "", MenuParts.gold);
        var loadingText = OverlayParts.label(at, "LoadingText", new(0, -0.15f), 0.045f, "LOADING...");
        var hint = OverlayParts.label(at, "Hint", new(0, -0.36f), 0.022f, "", new Color(0.7f, 0.75f, 0.8f));
        hint.GameObject.AddComponent<Hud.Settings.KeyLegendText>();
        foreach (var line in new[] { pages.loadingInnerTitle, pages.loadingDescription, pages.loadingTargets, loadingText, hint })
            MenuParts.pin(line.GameObject, uiCamera, MenuParts.centre);
        return page;
    }
}
