using Offroad.App.Devices;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Content.Menu;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Hud.Settings;
using Offroad.Game.Menu;
using Offroad.Game.Platform;
using Offroad.Game.Services;

namespace Offroad.App.Tests.Window;

/// <summary>
/// The menu's pages and the popups laid out at the window shapes players use: every control and text inside
/// the window, none over another unless it is part of it (a caption on its button, a title on its tile).
/// </summary>
// The window is this process's own, and raylib has only one; it is open only for the font the boxes are measured with.
[Collection(AppProcessCollection.Name)]
public sealed class MenuLayoutTests
{
    private static readonly (int Width, int Height)[] Sizes = [(1024, 768), (1280, 800), (1280, 720), (1920, 1080)];

    // Each screen as a player opens it, and the part of the interface that is then in front.
    private static readonly (string Name, Action Open, Func<GameObject[]> Front)[] MenuScreens =
    [
        ("showroom", () => { }, Everything),
        ("free ride", () => Pages.notifyClickOnButton("FreeModeStart"), Everything),
        ("more games", () => Pages.notifyClickOnButton("MoreAppsButton"), Everything),
        ("leaderboard", () => Services.notifyClickOnButton("Leaderboard"), () => [Named("LeaderboardPage")]),
        ("achievements", () => Services.notifyClickOnButton("Achievements"), () => [Named("AchievementsPage")]),
        ("options", () => Options.open(), () => [Options.page!]),
        ("advert", () => ShowAdvert(), () => [Named("AdvertCard")]),
        ("online", () => Pages.notifyClickOnButton("OnlineStart"), () => [Named("LoadingPage")]),
        ("loading", () => MenuPageManager.openGame(0), () => [Named("LoadingPage")]),
    ];

    private static readonly (string Name, Action Open, Func<GameObject[]> Front)[] LevelScreens =
    [
        ("pause", () => InputManager.pause = true, () => [Popups.pauseMenu!]),
        ("options in a level", () => { InputManager.pause = true; Options.open(); }, () => [Options.page!]),
        ("win", () => Popups.winMenu!.SetActive(true), () => [Popups.winMenu!]),
        ("death", () => Popups.deathMenu!.SetActive(true), () => [Popups.deathMenu!]),
        ("review", () => Named("ReviewDialog").GetComponent<ReviewDialogScript>()!.panel!.SetActive(true), () => [Named("ReviewPanel")]),
        ("advert in a level", () => ShowAdvert(), () => [Named("AdvertCard")]),
    ];

    private static MenuPageManager Pages => Named("MenuPageManager").GetComponent<MenuPageManager>()!;

    private static PlayServiceUtilScript Services => Named("PlayServiceUtil").GetComponent<PlayServiceUtilScript>()!;

    private static SettingsPageScript Options => GameObject.FindAll<SettingsPageScript>(includeInactive: true).Single();

    private static PopupMenuScript Popups => PopupMenuScript.instance!;

    [DisplayFact]
    public void Every_page_and_popup_fits_the_window_with_nothing_over_anything_else_at_four_by_three_sixteen_by_ten_and_sixteen_by_nine()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, 320, 180));
        try
        {
            var bounds = new WidgetBounds();
            var faults = new List<string>();
            foreach (var size in Sizes)
            {
                foreach (var screen in MenuScreens)
                    faults.AddRange(Look(bounds, size, screen, host => host.StartScene(MenuScene.name)));
                foreach (var screen in LevelScreens)
                    faults.AddRange(Look(bounds, size, screen, host => LevelStart.Open(host, "Hyundai Santa Fe", 0)));
            }

            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static IEnumerable<string> Look(WidgetBounds bounds, (int Width, int Height) size, (string Name, Action Open, Func<GameObject[]> Front) screen, Action<GameHost> start)
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log() });
        GameContent.register(host.Runtime);
        // The options page lists a row per control the devices bind, as the window's run installs them.
        ControlKeys.Install();
        host.Runtime.ScreenSize = size;
        start(host);
        host.Step(5);
        screen.Open();
        host.Step(3);
        var camera = Named(ControlNames.uiCamera).GetComponent<Camera>()!;
        var where = $"{screen.Name} at {size.Width}x{size.Height}";
        return Faults(Items(bounds, camera, screen.Front()), size, where).ToList();
    }

    private static IEnumerable<string> Faults(List<Item> items, (int Width, int Height) size, string where)
    {
        if (items.Count == 0)
            yield return $"{where}: nothing shown";
        foreach (var item in items.Where(i => !Inside(i.Box, [0, 0, size.Width, size.Height])))
            yield return $"{where}: {item} leaves the window";
        foreach (var item in items.Where(i => i.Caption is { } caption && !Inside(caption, i.Box)))
            yield return $"{where}: the caption of {item} [{string.Join(", ", item.Caption!)}] runs out of it";
        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (Overlap(a.Box, b.Box) && !a.Holds(b) && !b.Holds(a))
                    yield return $"{where}: {a} overlaps {b}";
            }
        }
    }

    /// <summary>What the player reads or presses in front: each control with its caption, and each text apart from the controls.</summary>
    private static List<Item> Items(WidgetBounds bounds, Camera camera, GameObject[] front)
    {
        var items = new List<Item>();
        foreach (var root in front)
        {
            foreach (var collider in root.GetComponentsInChildren<Collider>())
            {
                // Backdrops, touch blockers and swipe pads lie under everything by design; they draw nothing of their own or only a panel.
                var control = collider.GameObject;
                if (control.Name.EndsWith("Backdrop", StringComparison.Ordinal) || bounds.Of(control, camera, WidgetBounds.Parts.Pictures) is not { } box)
                    continue;
                items.Add(new Item(control, box, bounds.Of(control, camera, WidgetBounds.Parts.Texts)));
            }

            foreach (var text in root.GetComponentsInChildren<TextMesh>())
            {
                if (text.GameObject.GetComponent<Collider>() == null && bounds.Of(text.GameObject, camera, WidgetBounds.Parts.Texts) is { } box)
                    items.Add(new Item(text.GameObject, box, null));
            }
        }

        return items;
    }

    private static GameObject[] Everything() => [Named(ControlNames.uiCamera)];

    private static GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no {name} in the scene");

    private static void ShowAdvert() => Assert.IsType<HouseAdverts>(GamePlatform.current.advertising).showInterstitial();

    // Boxes are [left, top, width, height]; touching edges do not count.
    private static bool Overlap(int[] a, int[] b) =>
        a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    private static bool Inside(int[] inner, int[] outer) =>
        inner[0] >= outer[0] && inner[1] >= outer[1] && inner[0] + inner[2] <= outer[0] + outer[2] && inner[1] + inner[3] <= outer[1] + outer[3];

    private sealed record Item(GameObject Object, int[] Box, int[]? Caption)
    {
        /// <summary>Whether the other is part of this control, as a tile's title is, and lies within it.</summary>
        public bool Holds(Item other) =>
            Object.GetComponent<Collider>() != null && Below(other.Object.Transform, Object.Transform) && Inside(other.Box, Box);

        public override string ToString() => $"{Path(Object)} [{string.Join(", ", Box)}]";

        private static bool Below(Transform? at, Transform ancestor)
        {
            for (at = at?.Parent; at != null; at = at.Parent)
            {
                if (at == ancestor)
                    return true;
            }

            return false;
        }

        private static string Path(GameObject gameObject) =>
            gameObject.Transform.Parent is { } parent ? parent.GameObject.Name + "/" + gameObject.Name : gameObject.Name;
    }
}
