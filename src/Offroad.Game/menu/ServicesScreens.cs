using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Play;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;

namespace Offroad.Game.Menu;

/// <summary>Builds the game services' own screens, hidden: the star leaderboard and the achievements.</summary>
public static class ServicesScreens
{
    public const string emptyBoardText = "NO SCORES YET";

    /// <summary>As many places as the page has room for.</summary>
    public const int leaderboardPlaces = 8;

    private static readonly Vector2 pageSize = new(1.2f, 0.9f);
    private static readonly Color closeColour = new(0.7f, 0.2f, 0.2f, 0.9f);
    private static readonly Color headingColour = new(0.8f, 0.82f, 0.88f);

    public static ServicesScreenScript build(Transform parent, Vector3 localPosition)
    {
        var root = OverlayParts.group(parent, "ServicesScreens", localPosition);
        var script = root.AddComponent<ServicesScreenScript>();
        // Held to the middle of the interface camera they stand before, at the size the window's shape allows.
        var camera = parent.GameObject.GetComponent<Camera>();
        script.leaderboardPage = leaderboardPage(root.Transform, script, camera);
        script.achievementsPage = achievementsPage(root.Transform, script, camera);
        return script;
    }

    /// <summary>Every achievement the game reports, with a title a player understands.</summary>
    private static IEnumerable<(string Id, string Title)> achievements() =>
        Vehicles.instance.vehicles.Values
            .Where(vehicle => vehicle.achievementName != "")
            .Select(vehicle => (vehicle.achievementName, "Unlock the " + vehicle.name))
            .Concat(GameManager.starAchievements.Select(a => (a.Key, a.Stars.ToString(CultureInfo.InvariantCulture) + " stars")));

    private static GameObject leaderboardPage(Transform parent, ServicesScreenScript script, Camera? camera)
    {
        var page = emptyPage(parent, "LeaderboardPage", "LEADERBOARD", script, camera);
        var at = page.Transform;
        OverlayParts.label(at, "TimeScope", new(0, 0.31f), 0.028f, "ALL TIME", headingColour);
        OverlayParts.label(at, "RankHeading", new(-0.4f, 0.23f), 0.025f, "RANK", headingColour);
        OverlayParts.label(at, "PlayerHeading", new(0, 0.23f), 0.025f, "PLAYER", headingColour);
        OverlayParts.label(at, "StarsHeading", new(0.4f, 0.23f), 0.025f, "STARS", headingColour);
        for (var i = 0; i < leaderboardPlaces; i++)
        {
            var row = OverlayParts.group(at, "LeaderboardRow" + i, new Vector3(0, 0.16f - (i * 0.065f), 0));
            var highlight = OverlayParts.picture(row.Transform, "Highlight", ControlPictures.panel(new Vector2(1f, 0.055f)), OverlayParts.highlightColour.WithAlpha(0.35f), new Vector3(0, 0, 0.001f));
            script.leaderboardSlots.Add(new LeaderboardSlot(
                row,
                OverlayParts.label(row.Transform, "Rank", new(-0.4f, 0), 0.03f),
                OverlayParts.label(row.Transform, "Player", new(0, 0), 0.03f),
                OverlayParts.label(row.Transform, "Stars", new(0.4f, 0), 0.03f),
                highlight));
        }

        script.emptyBoard = OverlayParts.label(at, "EmptyBoard", new(0, 0.05f), 0.035f, emptyBoardText, headingColour).GameObject;
        return page;
    }

    private static GameObject achievementsPage(Transform parent, ServicesScreenScript script, Camera? camera)
    {
        var page = emptyPage(parent, "AchievementsPage", "ACHIEVEMENTS", script, camera);
        var y = 0.28f;
        foreach (var (id, title) in achievements())
        {
            var row = OverlayParts.group(page.Transform, id, new Vector3(0, y, 0));
            script.achievementSlots.Add(new AchievementSlot(
                id,
                OverlayParts.label(row.Transform, "Title", new(-0.12f, 0), 0.024f, title),
                OverlayParts.label(row.Transform, "Status", new(0.4f, 0), 0.024f)));
            y -= 0.042f;
        }

        return page;
    }

    /// <summary>A hidden page with a backdrop that keeps touches from the menu behind, a title and a close button.</summary>
    private static GameObject emptyPage(Transform parent, string name, string title, ServicesScreenScript script, Camera? camera)
    {
        var page = OverlayParts.group(parent, name, Vector3.Zero, active: false);
        // In front of the pages below (they stand half a unit further back), so nothing of them shows through; the
        // dimmed screen round it takes every tap while the page is open, as a page of its own would, and is tall
        // enough to cover a narrow window when the page shrinks to fit it.
        OverlayParts.backdrop(page.Transform, pageSize, behind: 0.1f, blocksTouches: true, new Color(0.1f, 0.12f, 0.18f, 0.95f));
        OverlayParts.backdrop(page.Transform, new Vector2(4f, 2.5f), behind: 0.2f, blocksTouches: true, new Color(0.02f, 0.03f, 0.05f, 0.6f));
        PopupMenus.centred(page, camera);
        OverlayParts.label(page.Transform, "Title", new(0, 0.38f), 0.06f, title);
        var close = OverlayParts.button(page.Transform, ServicesScreenScript.closeButtonName, new(0.52f, 0.38f), new(0.08f, 0.08f), "X", closeColour);
        close.AddComponent(new MenuButton { notifyObject = script });
        return page;
    }
}
