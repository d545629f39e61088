/*
 * Builds a small level scene in code, so tests can drive without real scene content. A vehicle
 * must be selected before build runs, because the level holder is named after it; the ground,
 * optional wall and missions are then in place when LevelScene.dress finishes the scene.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Tests;

/// <summary>A level scene on flat ground: a start 4 m apart per mission, the real driver and display, and optionally a wall ahead.</summary>
internal static class FlatLevelScene
{
    public const float WallZ = 60f;

    public static void build(bool withWall)
    {
        var ground = new GameObject("ground") { Layer = Layers.NameToLayer("Terrain") };
        // The box is 2 m high and centred at -1, so its top lies at y = 0.
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 2, 400) });
        if (withWall)
        {
            var wall = new GameObject("wall") { Layer = Layers.NameToLayer("Terrain") };
            wall.Transform.Position = new Vector3(0, 2, WallZ);
            wall.AddComponent(new BoxCollider { Size = new Vector3(40, 4, 2) });
        }

        var holder = new GameObject("Levels" + Registry.getSelectedVehicle());
        var courses = new GameObject("Courses");
        courses.Transform.SetParent(holder.Transform);
        courses.SetActive(false);
        courses.AddComponent(new LevelManager { isForMenu = false });
        // Missions are named by their ids, 0 to 6, and start side by side along x: mission 3
        // starts at x = 12.
        for (var id = 0; id < 7; id++)
        {
            var mission = new GameObject(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            mission.Transform.SetParent(courses.Transform);
            mission.AddComponent<MissionObjectScript>();
            Markers.startPosition(mission.Transform, new Vector3(id * 4, 0.5f, 0), Quaternion.Identity);
        }

        LevelScene.dress();
    }
}
