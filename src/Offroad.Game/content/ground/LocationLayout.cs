using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// A location's ground made from its course file: the natural shape, then the roads (the file's
/// tracks and the trails between born positions), the jumps and the flat spots cut into it, and the
/// bridge decks. Everything later placed on it asks <see cref="surfaceAt"/> for its height.
/// </summary>
public sealed class LocationLayout
{
    public const float TrailWidth = 9f;

    /// <summary>Trails across water ride on causeways this wide.</summary>
    public const float CausewayWidth = 12f;
    public const float BornPadRadius = 9f;
    public const float StartPadRadius = 10f;

    private LocationLayout(LocationFile file)
    {
        this.file = file;
        map = new GroundMap { waterLevel = file.waterLevel };
    }

    public LocationFile file { get; }

    public GroundMap map { get; }

    public Dictionary<string, Road> roads { get; } = [];

    public Dictionary<string, JumpLayout> jumps { get; } = [];

    public List<Road> trails { get; } = [];

    public List<Deck> decks { get; } = [];

    public static LocationLayout make(LocationFile file)
    {
        var layout = new LocationLayout(file);
        NaturalGround.shape(layout.map, file.terrain, file.seed);
        foreach (var track in file.tracks)
            layout.roads[track.name] = Road.of(track);
        // Flat spots keep the height of the natural ground at their centre; trails run between them at those heights.
        var pads = layout.padSpots().Select(p => (p.at, p.radius, height: GroundCarver.dryHeight(layout.map, layout.map.heightAt(p.at)))).ToList();
        float padHeight(Vector2 at) => pads.First(p => p.at == at).height;
        var trailWidth = file.waterLevel == null ? TrailWidth : CausewayWidth;
        foreach (var network in file.networks)
            layout.trails.AddRange(trailsOf(network, trailWidth, padHeight));
        foreach (var hunt in file.missions.OfType<HuntMission>())
            layout.trails.AddRange(startTrails(file, hunt, trailWidth, padHeight));
        GroundCarver.channels(layout.map, [.. layout.roads.Values]);
        GroundCarver.roads(layout.map, [.. layout.roads.Values, .. layout.trails]);
        foreach (var jump in file.jumps)
        {
            var jumpLayout = new JumpLayout(jump);
            layout.jumps[jump.name] = jumpLayout;
            GroundCarver.jump(layout.map, jumpLayout);
        }

        foreach (var (at, radius, height) in pads)
            GroundCarver.pad(layout.map, at, radius, height);
        layout.layDecks();
        return layout;
    }

    /// <summary>The height a wheel would stand at: a bridge deck where one covers the point, else the ground.</summary>
    public float surfaceAt(Vector2 point)
    {
        var ground = map.heightAt(point);
        foreach (var deck in decks)
        {
            if (deck.covers(point) && deck.top > ground)
                return deck.top;
        }

        return ground;
    }

    public bool onDeck(Vector2 point) => decks.Any(d => d.covers(point) && d.top > map.heightAt(point));

    /// <summary>One straight trail for each pair of neighbouring born positions, so that the hunt can be driven.</summary>
    private static IEnumerable<Road> trailsOf(NetworkSpec network, float width, Func<Vector2, float> padHeight)
    {
        var byName = network.positions.GroupBy(p => p.name).ToDictionary(g => g.Key, g => g.First());
        var seen = new HashSet<(string, string)>();
        foreach (var position in network.positions)
        {
            foreach (var near in position.near)
            {
                if (!byName.TryGetValue(near, out var other) || other == position)
                    continue;
                var pair = string.CompareOrdinal(position.name, near) < 0 ? (position.name, near) : (near, position.name);
                if (seen.Add(pair))
                    yield return trail($"{network.name} {pair.Item1}-{pair.Item2}", width, position.at, other.at, padHeight);
            }
        }
    }

    /// <summary>From a hunt's start to the places its first gate may appear.</summary>
    private static IEnumerable<Road> startTrails(LocationFile file, HuntMission hunt, float width, Func<Vector2, float> padHeight)
    {
        var network = file.networks.FirstOrDefault(n => n.name == hunt.network);
        foreach (var first in hunt.first)
        {
            if (network?.positions.FirstOrDefault(p => p.name == first) is { } position && position.at != hunt.start.at)
                yield return trail($"{hunt.label} start-{first}", width, hunt.start.at, position.at, padHeight);
        }
    }

    /// <summary>A straight trail between two flat spots, meeting each at its height.</summary>
    private static Road trail(string name, float width, Vector2 from, Vector2 to, Func<Vector2, float> padHeight) =>
        new(new Track(name, width, [from, to]), 0, [], []) { pinnedEnds = (padHeight(from), padHeight(to)) };

    /// <summary>The flat spots cut for the markers: start, born positions, hunt starts, ramps and blocks.</summary>
    public IEnumerable<(Vector2 at, float radius)> padSpots()
    {
        yield return (file.free.at, StartPadRadius);
        foreach (var network in file.networks)
        {
            foreach (var position in network.positions)
                yield return (position.at, BornPadRadius);
        }

        foreach (var mission in file.missions.OfType<HuntMission>())
            yield return (mission.start.at, StartPadRadius);
        foreach (var ramp in file.ramps)
            yield return (ramp.at, MathF.Max(ramp.width, ramp.length) / 2 + 2);
        foreach (var block in file.blocks)
            yield return (block.at, MathF.Max(block.size.X, block.size.Z) / 2 + 2);
    }

    /// <summary>The bridges of the roads, piece by piece along their line, and the decks jumps land on.</summary>
    private void layDecks()
    {
        foreach (var road in roads.Values)
        {
            foreach (var bridge in road.bridges)
            {
                for (var d = bridge.from; d < bridge.to; d += Track.Step)
                    decks.Add(new Deck(road.track.pointAt(d), road.track.directionAt(d), Track.Step / 2 + 0.1f, road.track.width / 2 + LocationScene.BridgeMargin, road.heightAt(d)));
            }
        }

        foreach (var jump in jumps.Values.Where(j => j.landsOnBridge))
        {
            var half = jump.spec.landingLength / 2;
            decks.Add(new Deck(jump.at(jump.gapEnd + half), jump.forward, half + 1, JumpLayout.BridgeHalfWidth, map.heightAt(jump.spec.at)));
        }
    }
}
