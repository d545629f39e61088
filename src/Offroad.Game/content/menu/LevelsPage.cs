using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Content.Menu;

/// <summary>The missions of the selected vehicle as six icons: number, name and kind, the stars earned; or a lock with the kind and place.</summary>
internal static class LevelsPage
{
    public const int missions = 6;

    private static readonly Vector2 iconSize = new(0.4f, 0.3f);
    private static readonly Color iconColour = new(0.2f, 0.36f, 0.6f);

    public static GameObject build(Transform ui, Camera uiCamera, MenuPageManager pages)
    {
        var page = MenuPages.page(ui, "LevelsPage", "CHOOSE A MISSION", uiCamera, pages);
        var at = page.Transform;

        // Icons are made hidden so that the manager fills them when the page is first shown.
        var icons = OverlayParts.group(at, "Missions", Vector3.Zero, active: false);
        for (var index = 0; index < missions; index++)
        {
            var (column, row) = (index % 3, index / 3);
            icon(icons.Transform, index, new Vector2((column - 1) * 0.46f, 0.12f - (row * 0.36f)));
        }

        icons.AddComponent(new LevelManager { isForMenu = true });
        icons.SetActive(true);
        return page;
    }

    private static void icon(Transform parent, int index, Vector2 at)
    {
        var icon = OverlayParts.group(parent, index.ToString(CultureInfo.InvariantCulture), new Vector3(at, 0));
        var mission = icon.AddComponent<MissionObjectScript>();
        background(icon.Transform);
        // The title keeps clear of the number in the corner: a long one is drawn smaller.
        mission.iconTitle = OverlayParts.label(icon.Transform, "IconTitle", new(0, 0.1f), 0.032f);
        mission.iconTitle.MaxWidth = 0.27f;
        mission.numberBadge = OverlayParts.label(icon.Transform, "Number", new(-0.17f, 0.1f), 0.026f, (index + 1).ToString(CultureInfo.InvariantCulture), MenuParts.gold);
        // One picture shows at a time, once the icon is filled; until then none, so they never pile up.
        var picture = new Vector3(0, 0, -0.002f);
        mission.raceIcon = MenuParts.raceFlag(icon.Transform, picture, 0.1f);
        mission.offroadIcon = MenuParts.mountains(icon.Transform, picture, 0.12f);
        mission.checkpointsIcon = MenuParts.gate(icon.Transform, picture, 0.1f);
        mission.jumpIcon = MenuParts.ramp(icon.Transform, picture, 0.12f);
        mission.lockIcon = MenuParts.padlock(icon.Transform, "LockIcon", picture, 0.09f);
        foreach (var kind in new[] { mission.raceIcon, mission.offroadIcon, mission.checkpointsIcon, mission.jumpIcon, mission.lockIcon })
            kind.SetActive(false);
        for (var k = 0; k < 3; k++)
        {
            OverlayParts.picture(icon.Transform, "StarPlace" + k, StarRow.star(0.028f), new Color(0.1f, 0.12f, 0.18f, 0.8f), new Vector3((k - 1) * 0.07f, -0.1f, -0.001f));
            mission.stars.Add(MenuParts.star(icon.Transform, "Star" + k, new Vector3((k - 1) * 0.07f, -0.1f, -0.002f), 0.028f));
        }
    }

    /// <summary>
    /// A flat tile that breathes; it lies in its own XZ plane, turned to face the camera, and takes the taps.
    /// It counts as see-through so that it is stacked with the other pictures by distance.
    /// </summary>
    private static void background(Transform icon)
    {
        var tile = OverlayParts.group(icon, "Background", new Vector3(0, 0, 0.01f));
        tile.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        tile.AddComponent(new MeshFilter { Mesh = MeshShapes.box(new Vector3(iconSize.X, 0.001f, iconSize.Y), Vector3.Zero) });
        var renderer = tile.AddComponent(new MeshRenderer { Material = new Material { Color = iconColour, Transparent = true } });
        tile.AddComponent<BoxCollider>().Size = new Vector3(iconSize.X, 0.02f, iconSize.Y);
        tile.AddComponent(new MissionBackgroundScript { iconMeshRenderer = renderer, range = 0.03f, changeValue = 0.0006f, colorChangeParam = 3 });
    }
}
