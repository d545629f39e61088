using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Content;

/// <summary>
/// Lays out each mission's course on a location's ground by its game type, sized from the level's
/// clock so that a good drive wins with time to spare. The same vehicle and level give the same course.
/// </summary>
public static class Courses
{
    /// <summary>Average pace of a fair drive between markers, m/s, from which course lengths follow.</summary>
    private const float FairPace = 13f;

    /// <summary>Adds "Levels" + vehicle name → "Courses" (shown by the level driver) → mission objects "0" … "6".</summary>
    public static void build(float[,] heights)
    {
        foreach (var vehicle in Vehicles.instance.vehicles.Values)
        {
            var holder = new GameObject("Levels" + vehicle.name);
            var courses = new GameObject("Courses");
            courses.Transform.SetParent(holder.Transform);
            courses.SetActive(false);
            courses.AddComponent(new LevelManager { isForMenu = false });
            foreach (var level in Levels.instance.levelGroups[vehicle.name].Values)
            {
                var mission = new GameObject(level.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                mission.Transform.SetParent(courses.Transform);
                mission.AddComponent<MissionObjectScript>();
                var layout = new Layout(heights, mission.Transform, new GameRandom(vehicle.id * 31 + level.id));
                switch (level.gameType)
                {
                    case "offroad":
                        offroad(layout, level);
                        break;
                    case "racing":
                        racing(layout, level);
                        break;
                    case "jump":
                        jump(layout);
                        break;
                    case "checkpoints":
                        checkpoints(layout, level);
                        break;
                    default:
                        layout.start(new Vector2(0, 0), 0);
                        break;
                }
            }
        }
    }

    /// <summary>Fixed gates along a wandering line, then the finish.</summary>
    private static void offroad(Layout layout, Level level)
    {
        var length = Math.Clamp((level.gameTimeLimit - level.goodFinishTime) * 0.6f * FairPace, 250f, 1000f);
        var gates = Math.Clamp((int)(length / 110), 3, 8);
        var path = layout.wander(new Vector2(0, -length / 2), gates + 1, length / (gates + 1), 25f);
        layout.start(path[0] - new Vector2(0, 20), 0);
        for (var i = 1; i <= gates; i++)
            Markers.gate(layout.parent, layout.onGround(path[i]), layout.facing(path[i - 1], path[i]));
        layout.finishAt(path[^1], path[^2]);
    }

    /// <summary>A long run to the finish, with a waypoint chain along its line.</summary>
    private static void racing(Layout layout, Level level)
    {
        var length = Math.Clamp(level.goodFinishTime * 0.55f * FairPace * 1.3f, 400f, 1050f);
        var path = layout.wander(new Vector2(0, -length / 2), 6, length / 6, 18f);
        layout.start(path[0] - new Vector2(0, 20), 0);
        var chain = new GameObject("Waypoints");
        chain.Transform.SetParent(layout.parent, worldPositionStays: false);
        chain.SetActive(false);
        for (var i = 1; i < path.Count - 1; i++)
        {
            var waypoint = new GameObject("Waypoint " + i);
            waypoint.Transform.SetParent(chain.Transform, worldPositionStays: false);
            waypoint.Transform.Position = layout.onGround(path[i]);
            waypoint.AddComponent(new SphereCollider { IsTrigger = true, Radius = 14f });
            waypoint.AddComponent<Waypoint>();
        }

        chain.AddComponent(new WaypointController { TotalWaypoints = path.Count - 2 });
        chain.SetActive(true);
        layout.finishAt(path[^1], path[^2]);
    }

    /// <summary>A straight run-up, a ramp, a basin of water, and the finish on the far bank.</summary>
    private static void jump(Layout layout)
    {
        var ramp = JumpSite.Ramp;
        layout.start(ramp - new Vector2(0, 200), 0);
        Markers.ramp(layout.parent, layout.onGround(ramp), Quaternion.Identity, 10, 16, 2.8f);
        Markers.water(layout.parent, new Vector3(ramp.X, -2.5f, JumpSite.WaterCentreZ), new Vector3(JumpSite.BasinWidth, 3, JumpSite.WaterLength));
        layout.finishAt(ramp + new Vector2(0, 75), ramp);
    }

    /// <summary>A grid of born positions, each linked to its neighbours; one gate at a time appears among them.</summary>
    private static void checkpoints(Layout layout, Level level)
    {
        const int columns = 4;
        const int rows = 3;
        var spacing = Math.Clamp(level.checkPointTimeToAdd * 0.6f * FairPace, 70f, 110f);
        var cells = new CheckpointBornPositionScript[columns, rows];
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                var spot = new Vector2((c - (columns - 1) / 2f) * spacing, (r - (rows - 1) / 2f) * spacing) + layout.jitter(12);
                cells[c, r] = Markers.bornPosition(layout.parent, $"Born {c}-{r}", layout.onGround(spot), isStarter: false);
            }
        }

        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                cells[c, r].nearPositions = new[] { (c - 1, r), (c + 1, r), (c, r - 1), (c, r + 1) }
                    .Where(n => n.Item1 >= 0 && n.Item1 < columns && n.Item2 >= 0 && n.Item2 < rows)
                    .Select(n => (GameObject?)cells[n.Item1, n.Item2].GameObject)
                    .ToArray();
            }
        }

        // The hunt starts from a corner: the first gate appears next to the vehicle.
        var starter = Markers.bornPosition(layout.parent, "Born start", layout.onGround(new Vector2(-1.5f * spacing, -spacing * 1.6f)), isStarter: true);
        starter.nearPositions = [cells[0, 0].GameObject];
        layout.start(new Vector2(-1.5f * spacing, -spacing * 1.6f - 40), 0);
    }

    /// <summary>Placing things on the ground of one mission object.</summary>
    private sealed class Layout(float[,] heights, Transform parent, GameRandom random)
    {
        public Transform parent { get; } = parent;

        public Vector3 onGround(Vector2 point) => new(point.X, Ground.heightAt(heights, point.X, point.Y), point.Y);

        public Quaternion facing(Vector2 from, Vector2 to) => Rotations.LookRotation(new Vector3(to.X - from.X, 0, to.Y - from.Y));

        public Vector2 jitter(float size) => new(random.Range(-size, size), random.Range(-size, size));

        public void start(Vector2 point, float headingDegrees) =>
            Markers.startPosition(parent, onGround(point) + new Vector3(0, 0.6f, 0), Rotations.FromEuler(0, headingDegrees, 0));

        public void finishAt(Vector2 point, Vector2 cameFrom) => Markers.finish(parent, onGround(point), facing(cameFrom, point));

        /// <summary>Points from a start, each a step further on, turning up to the given angle each time.</summary>
        public List<Vector2> wander(Vector2 from, int steps, float stepLength, float maxTurnDegrees)
        {
            var points = new List<Vector2> { from };
            var heading = 0f;
            for (var i = 0; i < steps; i++)
            {
                heading = Math.Clamp(heading + random.Range(-maxTurnDegrees, maxTurnDegrees), -35f, 35f);
                var radians = heading * MathF.PI / 180f;
                points.Add(points[^1] + new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * stepLength);
            }

            return points;
        }
    }
}
