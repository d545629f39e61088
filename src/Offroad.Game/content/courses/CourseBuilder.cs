using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Content;

/// <summary>
/// Puts a location's missions into the scene: for every vehicle "Levels" + name → "Courses" → one
/// object per mission of that vehicle held here ("0" … "5"), and "6", the free ride from the
/// location's free start. Markers stand on the surface the layout gives.
/// </summary>
public static class CourseBuilder
{
    /// <summary>Waypoints of a race stand this far apart along its road.</summary>
    public const float WaypointSpacing = 60f;

    /// <summary>Points of a course's driving line stand this far apart.</summary>
    private const float LineSpacing = 4f;

    public static void build(LocationLayout layout)
    {
        foreach (var vehicle in Vehicles.instance.vehicles.Values)
        {
            var holder = new GameObject("Levels" + vehicle.name);
            var courses = new GameObject("Courses");
            courses.Transform.SetParent(holder.Transform);
            courses.SetActive(false);
            courses.AddComponent(new LevelManager { isForMenu = false });
            foreach (var mission in layout.file.missions.Where(m => m.vehicle == vehicle.name))
                add(layout, missionObject(courses.Transform, mission.level), mission);
            var free = missionObject(courses.Transform, 6);
            start(layout, free, layout.file.free.at, layout.file.free.heading);
        }
    }

    private static Transform missionObject(Transform courses, int level)
    {
        var mission = new GameObject(level.ToString(CultureInfo.InvariantCulture));
        mission.Transform.SetParent(courses);
        mission.AddComponent<MissionObjectScript>();
        return mission.Transform;
    }

    private static void add(LocationLayout layout, Transform mission, MissionSpec spec)
    {
        switch (spec)
        {
            case TrackMission track:
                alongTrack(layout, mission, track);
                break;
            case JumpMission jump:
                overJump(layout, mission, jump);
                break;
            case HuntMission hunt:
                huntOver(layout, mission, hunt);
                break;
        }
    }

    /// <summary>
    /// Gates at their distances (a race has none but a waypoint chain), the finish at the end, the start
    /// at the beginning; a course may run either way along its track.
    /// </summary>
    private static void alongTrack(LocationLayout layout, Transform mission, TrackMission spec)
    {
        var road = layout.roads[spec.track];
        var way = MathF.Sign(spec.to - spec.from);
        Vector3 on(float d) => at(layout, road.track.pointAt(d));
        Quaternion facing(float d) => Rotations.FromEuler(0, road.track.headingAt(d) + (way < 0 ? 180 : 0), 0);
        start(layout, mission, road.track.pointAt(spec.from), road.track.headingAt(spec.from) + (way < 0 ? 180 : 0));
        foreach (var gate in spec.gates)
            Markers.gate(mission, on(gate), facing(gate));
        var length = MathF.Abs(spec.to - spec.from);
        if (spec.gates.Count == 0)
            waypoints(mission, Enumerable.Range(1, (int)((length - WaypointSpacing / 2) / WaypointSpacing)).Select(i => on(spec.from + way * i * WaypointSpacing)).ToList());
        Markers.finish(mission, on(spec.to), facing(spec.to));
        mission.GameObject.AddComponent(new RacingLine { points = [.. lineOf(layout, spec).Select(p => at(layout, p))] });
    }

    /// <summary>
    /// The line a course lays on the ground from its start through its gates to its finish, a point every
    /// few metres: along its track, or straight over its jump. A hunt has none: its gates appear at random.
    /// </summary>
    public static IReadOnlyList<Vector2> lineOf(LocationLayout layout, MissionSpec spec) => spec switch
    {
        TrackMission track => sampled(layout.roads[track.track].track.pointAt, track.from, track.to),
        JumpMission jump => sampled(d => layout.jumps[jump.jump].at(d), -layout.jumps[jump.jump].spec.runUp + 5, layout.jumps[jump.jump].finishDistance),
        _ => [],
    };

    private static List<Vector2> sampled(Func<float, Vector2> point, float from, float to)
    {
        var (way, length) = (MathF.Sign(to - from), MathF.Abs(to - from));
        var line = new List<Vector2>();
        for (var d = 0f; d < length; d += LineSpacing)
            line.Add(point(from + way * d));
        line.Add(point(to));
        return line;
    }

    private static void waypoints(Transform mission, List<Vector3> points)
    {
        var chain = new GameObject("Waypoints");
        chain.Transform.SetParent(mission, worldPositionStays: false);
        chain.SetActive(false);
        for (var i = 0; i < points.Count; i++)
        {
            var waypoint = new GameObject("Waypoint " + (i + 1).ToString(CultureInfo.InvariantCulture));
            waypoint.Transform.SetParent(chain.Transform, worldPositionStays: false);
            waypoint.Transform.Position = points[i];
            waypoint.AddComponent(new SphereCollider { IsTrigger = true, Radius = 14f });
            waypoint.AddComponent<Waypoint>();
        }

        chain.AddComponent(new WaypointController { TotalWaypoints = points.Count });
        chain.SetActive(true);
    }

    /// <summary>The start at the head of the run-up, the ramp, water in a wet gap, the finish on the far side.</summary>
    private static void overJump(LocationLayout layout, Transform mission, JumpMission course)
    {
        var jump = layout.jumps[course.jump];
        var spec = jump.spec;
        var facing = Rotations.FromEuler(0, spec.heading, 0);
        start(layout, mission, jump.at(-spec.runUp + 5), spec.heading);
        Markers.ramp(mission, at(layout, jump.at(spec.rampLength / 2)), facing, JumpLayout.RunUpHalfWidth * 1.2f, spec.rampLength, spec.rampHeight);
        var finish = Markers.finish(mission, at(layout, jump.at(jump.finishDistance)), facing).GetComponent<BoxCollider>()!;
        // Only a vehicle come down on the landing finishes: low over it, one still flying has overshot.
        finish.Size = new Vector3(jump.landingHalfWidth * 2, JumpFinishHeight, jump.finishLength);
        finish.Center = new Vector3(0, JumpFinishHeight / 2, JumpLayout.FinishFromEdge / 2);
        mission.GameObject.AddComponent(new RacingLine { points = [.. lineOf(layout, course).Select(p => at(layout, p))] });
        mission.GameObject.AddComponent(new TakeOff
        {
            foot = at(layout, spec.at),
            forward = jump.forward,
            rampLength = spec.rampLength,
            rampHeight = spec.rampHeight,
            landFrom = spec.gap + JumpLayout.FinishFromEdge,
            landTo = spec.gap + spec.landingLength,
        });
    }

    /// <summary>How high over a jump's landing its finish reaches: above a vehicle on its wheels, below one in flight.</summary>
    private const float JumpFinishHeight = 1.0f;

    /// <summary>Every place of the network as a born position linked to its neighbours, and a starter beside the vehicle.</summary>
    private static void huntOver(LocationLayout layout, Transform mission, HuntMission spec)
    {
        var network = layout.file.networks.First(n => n.name == spec.network);
        var born = network.positions.ToDictionary(p => p.name, p => Markers.bornPosition(mission, "Born " + p.name, at(layout, p.at), isStarter: false));
        foreach (var position in network.positions)
            born[position.name].nearPositions = position.near.Select(n => (GameObject?)born[n].GameObject).ToArray();
        var starter = Markers.bornPosition(mission, "Born start", at(layout, spec.start.at), isStarter: true);
        starter.nearPositions = spec.first.Select(n => (GameObject?)born[n].GameObject).ToArray();
        start(layout, mission, spec.start.at, spec.start.heading);
    }

    private static void start(LocationLayout layout, Transform mission, Vector2 point, float heading) =>
        Markers.startPosition(mission, at(layout, point) + new Vector3(0, StartHeight, 0), Rotations.FromEuler(0, heading, 0));

    /// <summary>How high above the surface a vehicle is put at its start, to settle onto its wheels.</summary>
    public const float StartHeight = 0.6f;

    private static Vector3 at(LocationLayout layout, Vector2 point) => new(point.X, layout.surfaceAt(point), point.Y);
}
