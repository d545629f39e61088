/*
 * Turns a parsed course file into a playable scene, with `build` as the one entry point. It first
 * makes a `LocationLayout` from the file, and the private helpers and the other builders take
 * their positions and heights from that, so ground, roads, bridges and courses agree with each
 * other. Ground and water come first, then props, roads and obstacles under a shared "Props"
 * parent, then the courses and a check of them. Light and `LevelScene.dress` close the build.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Builds a location scene from its course file: ground, water, bridges, props, obstacles, every vehicle's courses, the light, and the level's driver and display.</summary>
public static class LocationScene
{
    private static readonly Color Concrete = new(0.62f, 0.62f, 0.60f);
    private static readonly Color Planks = new(0.45f, 0.33f, 0.22f);

    /// <summary>A bridge is this much wider than its road on each side, room for a wheel that strays.</summary>
    public const float BridgeMargin = 3f;

    public static void build(LocationFile? file, string location)
    {
        var log = Runtime.Current.Log;
        // Without a file there is nothing to lay out, but the level is still dressed, so the scene
        // opens with the error in the log instead of throwing.
        if (file == null)
        {
            log.Error($"location \"{location}\" has no usable course file; it opens without ground or courses");
            LevelScene.dress();
            return;
        }

        var layout = LocationLayout.make(file);
        ground(layout);
        water(layout);
        var props = new GameObject("Props").Transform;
        Props.scatter(layout.map, file, props);
        RoadSurface.lay(layout, props);
        if (file.terrain.shape == "stage")
            Barriers.line(layout, props);
        foreach (var jump in layout.jumps.Values.Where(j => j.landsOnBridge))
            landingDeck(props, layout, jump);
        foreach (var road in layout.roads.Values)
        {
            foreach (var span in road.bridges)
                roadBridge(props, road, span);
        }

        // A ramp's mesh starts at height 0, so it is placed right on the surface. A block below is
        // centred on its position and is raised by half its height: one 2 high on ground at 5 gets
        // its centre at 6.
        foreach (var ramp in file.ramps)
            Markers.ramp(props, new Vector3(ramp.at.X, layout.surfaceAt(ramp.at), ramp.at.Y), Rotations.FromEuler(0, ramp.heading, 0), ramp.width, ramp.length, ramp.height);
        foreach (var block in file.blocks)
            Markers.block(props, "Obstacle", new Vector3(block.at.X, layout.surfaceAt(block.at) + block.size.Y / 2, block.at.Y), Rotations.FromEuler(0, block.heading, 0), block.size, Concrete);
        // The id is the entry's index in the file, so reordering the starts renumbers them.
        foreach (var (start, id) in file.starts.Select((start, id) => (start, id)))
            arenaStart(props, layout, start, id);
        CourseBuilder.build(layout);
        // Problems are only logged; the scene goes on to open with the course as it was laid out.
        foreach (var problem in CourseValidator.groundProblems(layout))
            log.Error("course problem: " + problem);
        lighting(file.look);
        LevelScene.dress();
    }

    /// <summary>A numbered start position of the arena: a painted bay on the ground with its number.</summary>
    private static void arenaStart(Transform parent, LocationLayout layout, PlaceSpec place, int id)
    {
        var position = new Vector3(place.at.X, layout.surfaceAt(place.at), place.at.Y);
        var start = Markers.startPosition(parent, position, Rotations.FromEuler(0, place.heading, 0));
        start.Name = "StartPosition" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.AddComponent(new Play.StartPositionScript { id = id });
        var bay = new GameObject("Bay");
        bay.Transform.SetParent(start.Transform, worldPositionStays: false);
        bay.AddComponent(new MeshFilter { Mesh = MeshShapes.box(new Vector3(4.5f, 0.06f, 7f), new Vector3(0, 0.03f, 0)) });
        bay.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(0.95f, 0.75f, 0.15f) } });
        var number = new GameObject("Number");
        number.Transform.SetParent(start.Transform, worldPositionStays: false);
        number.Transform.LocalPosition = new Vector3(0, 0.08f, -2.2f);
        number.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        number.AddComponent(new TextMesh { Text = (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), CharacterSize = 2f, Color = new Color(0.1f, 0.1f, 0.12f) });
    }

    /// <summary>The deck a jump lands on, level with the ramp's foot, with open water past it.</summary>
    private static void landingDeck(Transform parent, LocationLayout layout, JumpLayout jump)
    {
        // `First` throws when no deck covers the finish point, so call this only for jumps that
        // land on a bridge.
        var deck = layout.decks.First(d => d.covers(jump.at(jump.finishDistance)));
        // The block is placed by its centre, so half the thickness comes off to bring its upper
        // face to `deck.top`.
        var centre = new Vector3(deck.centre.X, deck.top - Deck.Thickness / 2, deck.centre.Y);
        Markers.block(parent, "Bridge", centre, Rotations.LookRotation(new Vector3(deck.forward.X, 0, deck.forward.Y)),
            new Vector3(deck.halfWidth * 2, Deck.Thickness, deck.halfLength * 2), Planks);
    }

    /// <summary>
    /// A road's bridge as one smooth surface following the road's line and height, so that nothing
    /// catches where deck meets deck or deck meets road; its sides hang down for the look only.
    /// </summary>
    private static void roadBridge(Transform parent, Road road, Span span)
    {
        var half = road.track.width / 2 + BridgeMargin;
        var top = new MeshBuilder();
        var look = new MeshBuilder();
        for (var d = span.from; d < span.to; d += Track.Step)
        {
            // The last piece is cut short to end exactly at the span's end: with a step of 2, a
            // span from 10 to 15 gives 10-12, 12-14 and 14-15. Neighbouring pieces compute their
            // shared edge from the same distance, so no gap opens between them.
            var next = MathF.Min(d + Track.Step, span.to);
            var (l0, r0) = edges(road, d, half);
            var (l1, r1) = edges(road, next, half);
            // The corner order makes the face point up; the side quads below are ordered to face
            // outwards. Swapping corners would turn a face over.
            top.quad(l0, l1, r1, r0, Planks);
            look.quad(l0, l1, r1, r0, Planks);

            var drop = new Vector3(0, -Deck.Thickness, 0);
            look.quad(r0, r1, r1 + drop, r0 + drop, Planks);
            look.quad(l1, l0, l0 + drop, l1 + drop, Planks);
        }

        var surface = top.build();
        var bridge = new GameObject("Bridge") { Layer = Layers.NameToLayer("Terrain") };
        bridge.Transform.SetParent(parent, worldPositionStays: false);
        bridge.AddComponent(new MeshCollider { Vertices = surface.Vertices, Indices = surface.Indices });
        bridge.AddComponent(new MeshFilter { Mesh = look.build() });
        // White leaves the plank colour, already in the vertices, untinted.
        bridge.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) } });
    }

    /// <summary>The left and right edges of a road's surface at a distance, a hand's breadth above the road.</summary>
    private static (Vector3 left, Vector3 right) edges(Road road, float distance, float half)
    {
        // Track points are flat, so their Y is the world's Z. One height serves both edges, which
        // keeps the deck level from side to side.
        var (left, right) = (road.track.besideAt(distance, -half), road.track.besideAt(distance, half));
        var height = road.heightAt(distance) + 0.05f;
        return (new Vector3(left.X, height, left.Y), new Vector3(right.X, height, right.Y));
    }

    private static void ground(LocationLayout layout)
    {
        var terrain = new GameObject("Terrain") { Layer = Layers.NameToLayer("Terrain") };
        // Moves the terrain's corner back by half the span on X and Z, so that the map is centred
        // on the world's origin.
        terrain.Transform.Position = new Vector3(-GroundMap.halfSpan, 0, -GroundMap.halfSpan);
        terrain.AddComponent(new TerrainCollider { Field = new HeightField(layout.map.heights, GroundMap.CellSize) });
        terrain.AddComponent(new TerrainPaint { Colors = GroundPaint.colours(layout.map, layout.file) });
    }

    /// <summary>The location's sea or lakes, and the water in the gaps of jumps that lie above it.</summary>
    private static void water(LocationLayout layout)
    {
        var parent = new GameObject("Waters").Transform;
        var span = 2 * GroundMap.halfSpan;
        // The water covers the whole map at one level, and the ground hides it wherever it is
        // higher. The trigger begins 0.7 below the surface.
        if (layout.map.waterLevel is { } level)
            Markers.water(parent, new Vector3(0, level, 0), new Vector2(span, span), depth: 30, wadeDepth: 0.7f);
        foreach (var jump in layout.jumps.Values.Where(j => j.spec.gapKind == "water"))
        {
            var surface = layout.map.heightAt(jump.spec.at) - 1.5f;
            // A gap is skipped when the sea already reaches to within half a metre of its surface
            // or above. With ground at 10 the gap's water would lie at 8.5, so a sea at 8 or more
            // replaces it and one at 7.9 does not.
            if (layout.map.waterLevel is { } sea && sea >= surface - 0.5f)
                continue;
            // Centred between the gap's start and the far bank, and as long as the distance
            // between them: from 20 to 32 gives a middle at 26 and a length of 12.
            var middle = jump.at((jump.gapStart + jump.bankStart) / 2);
            var water = Markers.water(parent, new Vector3(middle.X, surface, middle.Y),
                new Vector2(JumpLayout.GapHalfWidth * 2, jump.bankStart - jump.gapStart), depth: JumpLayout.WaterDepth, wadeDepth: 0.3f);
            // `Markers.water` places its object unturned, so the heading is applied afterwards to
            // line the long side up with the jump.
            water.Transform.Rotation = Rotations.FromEuler(0, jump.spec.heading, 0);
        }
    }

    /// <summary>
    /// Copies the file's look onto the light component; a property not set here, such as the sun's
    /// direction, keeps the component's own default.
    /// </summary>
    private static void lighting(LookSpec look) =>
        new GameObject("Lighting").AddComponent(new SceneLighting
        {
            SkyColor = look.sky,
            FogColor = look.fog,
            FogStart = look.fogStart,
            FogEnd = look.fogEnd,
            SunColor = look.sun,
            AmbientColor = look.ambient,
            GroundLow = look.groundLow,
            GroundHigh = look.groundHigh,
            Rock = look.rock,
            LowHeight = look.lowHeight,
            HighHeight = look.highHeight,
        });
}
