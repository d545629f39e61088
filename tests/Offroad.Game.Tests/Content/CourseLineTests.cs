using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Xunit;

namespace Offroad.Game.Tests.Content;

/// <summary>
/// Every mission drives a line of its own, and nothing that ends a run stands on it. A hunt's line is
/// every trail its gates may lead along: from its start to the first places and between neighbours.
/// </summary>
public sealed class CourseLineTests
{
    private const float SampleSpacing = 4f;

    /// <summary>Trees and rocks must keep this far from a line, beyond their own half-width.</summary>
    private const float PropClearance = 3f;

    public static TheoryData<string> Locations => new([.. GameContent.Locations]);

    [Theory]
    [MemberData(nameof(Locations))]
    public void No_two_missions_share_more_than_a_third_of_their_line(string location)
    {
        var layout = LocationLayout.make(CourseFiles.check(location, CourseFiles.text(location)));
        var lines = layout.file.missions.Select(m => (mission: m, line: lineOf(layout, m), width: widthOf(layout, m))).ToList();
        var grids = lines.Select(l => new PointGrid(l.line)).ToList();

        var shared = new List<string>();
        for (var a = 0; a < lines.Count; a++)
        {
            for (var b = 0; b < lines.Count; b++)
            {
                if (a == b)
                    continue;
                var near = MathF.Max(lines[a].width, lines[b].width);
                var share = lines[a].line.Count(p => grids[b].within(p, near)) / (float)lines[a].line.Count;
                if (share > 1 / 3f)
                    shared.Add($"{lines[a].mission.label} runs {share:P0} of its line on {lines[b].mission.label}'s");
            }
        }

        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void Nothing_deadly_lies_on_or_beside_a_course_line(string location)
    {
        using var run = new GameRun();
        var file = CourseFiles.check(location, CourseFiles.text(location));
        var layout = LocationLayout.make(file);
        Props.scatter(layout.map, file, new GameObject("Props").Transform);
        var props = GameObject.FindAll<MeshCollider>()
            .Where(c => c.GameObject.Name.StartsWith("Trees", StringComparison.Ordinal) || c.GameObject.Name.StartsWith("Rocks", StringComparison.Ordinal))
            .SelectMany(c => c.Vertices.Chunk(24).Select(box => (centre: new Vector2(box.Average(v => v.X), box.Average(v => v.Z)), reach: box.Max(v => MathF.Abs(v.X - box.Average(w => w.X))) * 1.42f)))
            .ToList();
        var propGrid = new PointGrid(props.Select(p => p.centre).ToList());
        var widest = props.Count == 0 ? 0 : props.Max(p => p.reach);

        var faults = new List<string>();
        foreach (var mission in file.missions)
        {
            var own = mission is JumpMission j ? layout.jumps[j.jump] : null;
            var half = widthOf(layout, mission) / 2;
            var fault = lineOf(layout, mission).Select(p => hazardAt(layout, own, props, propGrid, widest, p, half)).FirstOrDefault(h => h != null);
            if (fault != null)
                faults.Add($"{mission.label}: {fault}");
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What would end a run at this point of a line: a tree or rock beside it, deep water, or another jump's gap.</summary>
    private static string? hazardAt(LocationLayout layout, JumpLayout? own, List<(Vector2 centre, float reach)> props, PointGrid propGrid, float widest, Vector2 p, float half)
    {
        foreach (var i in propGrid.indicesWithin(p, half + PropClearance + widest))
        {
            if (Vector2.Distance(props[i].centre, p) < half + PropClearance + props[i].reach)
                return $"a tree or rock at ({props[i].centre.X:F0}, {props[i].centre.Y:F0}) beside ({p.X:F0}, {p.Y:F0})";
        }

        foreach (var jump in layout.jumps.Values.Where(j => j != own))
        {
            var (along, lateral) = jump.local(p);
            if (along > jump.gapStart && along < jump.bankStart && MathF.Abs(lateral) < JumpLayout.GapHalfWidth)
                return $"the gap of jump {jump.spec.name} at ({p.X:F0}, {p.Y:F0})";
        }

        // A jump flies over its own gap; elsewhere water is deadly where it stands deeper than a wheel can wade.
        var overOwnGap = own != null && own.local(p).along is var a && a > own.gapStart && a < own.bankStart;
        if (!overOwnGap && !layout.onDeck(p) && layout.map.waterDepthAt(p) > CourseValidator.WadeableDepth)
            return $"deep water at ({p.X:F0}, {p.Y:F0})";
        return null;
    }

    /// <summary>A course's line; a hunt's is every trail between the places its gates appear at, and from its start.</summary>
    private static IReadOnlyList<Vector2> lineOf(LocationLayout layout, MissionSpec mission)
    {
        if (mission is not HuntMission hunt)
            return CourseBuilder.lineOf(layout, mission);
        var network = layout.file.networks.First(n => n.name == hunt.network);
        var places = network.positions.ToDictionary(p => p.name, p => p.at);
        var links = network.positions.SelectMany(p => p.near.Select(n => (from: p.at, to: places[n])))
            .Concat(hunt.first.Select(f => (from: hunt.start.at, to: places[f])));
        return [.. links.SelectMany(l => straight(l.from, l.to))];
    }

    private static IEnumerable<Vector2> straight(Vector2 from, Vector2 to)
    {
        var steps = Math.Max(1, (int)(Vector2.Distance(from, to) / SampleSpacing));
        return Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps));
    }

    private static float widthOf(LocationLayout layout, MissionSpec mission) => mission switch
    {
        TrackMission track => layout.roads[track.track].track.width,
        JumpMission => JumpLayout.RunUpHalfWidth * 2,
        _ => LocationLayout.TrailWidth,
    };

    /// <summary>Points hashed into square cells, for the points near a spot without a search of them all.</summary>
    private sealed class PointGrid
    {
        private const float Cell = 16f;
        private readonly IReadOnlyList<Vector2> points;
        private readonly Dictionary<(int, int), List<int>> cells = [];

        public PointGrid(IReadOnlyList<Vector2> points)
        {
            this.points = points;
            for (var i = 0; i < points.Count; i++)
            {
                if (!cells.TryGetValue(cellOf(points[i]), out var list))
                    cells[cellOf(points[i])] = list = [];
                list.Add(i);
            }
        }

        /// <summary>Whether the line through the points passes within this distance; they lie a few metres apart, so allow half a spacing.</summary>
        public bool within(Vector2 p, float distance) => indicesWithin(p, distance + SampleSpacing / 2).Any();

        public IEnumerable<int> indicesWithin(Vector2 p, float distance)
        {
            var (cx, cz) = cellOf(p);
            var reach = (int)MathF.Ceiling(distance / Cell);
            for (var x = cx - reach; x <= cx + reach; x++)
            {
                for (var z = cz - reach; z <= cz + reach; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list))
                        continue;
                    foreach (var i in list.Where(i => Vector2.Distance(points[i], p) < distance))
                        yield return i;
                }
            }
        }

        private static (int, int) cellOf(Vector2 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));
    }
}
