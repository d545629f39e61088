using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Builds a location scene from its course file: ground, water, bridges, props, obstacles, every vehicle's courses, the light, and the level's driver and display.</summary>
public static class LocationScene
{
    private static readonly Color Concrete = new(0.62f, 0.62f, 0.60f);
    private static readonly Color Planks = new(0.45f, 0.33f, 0.22f);

    public static void build(LocationFile? file, string location)
    {
        var log = Runtime.Current.Log;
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
        foreach (var deck in layout.decks)
        {
            var centre = new Vector3(deck.centre.X, deck.top - Deck.Thickness / 2, deck.centre.Y);
            Markers.block(props, "Bridge", centre, Rotations.LookRotation(new Vector3(deck.forward.X, 0, deck.forward.Y)),
                new Vector3(deck.halfWidth * 2, Deck.Thickness, deck.halfLength * 2), Planks);
        }

        foreach (var ramp in file.ramps)
            Markers.ramp(props, new Vector3(ramp.at.X, layout.surfaceAt(ramp.at), ramp.at.Y), Rotations.FromEuler(0, ramp.heading, 0), ramp.width, ramp.length, ramp.height);
        foreach (var block in file.blocks)
            Markers.block(props, "Obstacle", new Vector3(block.at.X, layout.surfaceAt(block.at) + block.size.Y / 2, block.at.Y), Rotations.FromEuler(0, block.heading, 0), block.size, Concrete);
        CourseBuilder.build(layout);
        foreach (var problem in CourseValidator.groundProblems(layout))
            log.Error("course problem: " + problem);
        lighting(file.look);
        LevelScene.dress();
    }

    private static void ground(LocationLayout layout)
    {
        var terrain = new GameObject("Terrain") { Layer = Layers.NameToLayer("Terrain") };
        terrain.Transform.Position = new Vector3(-GroundMap.halfSpan, 0, -GroundMap.halfSpan);
        terrain.AddComponent(new TerrainCollider { Field = new HeightField(layout.map.heights, GroundMap.CellSize) });
        terrain.AddComponent(new TerrainPaint { Colors = GroundPaint.colours(layout.map, layout.file) });
    }

    /// <summary>The location's sea or lakes, and the water in the gaps of jumps that lie above it.</summary>
    private static void water(LocationLayout layout)
    {
        var parent = new GameObject("Waters").Transform;
        var span = 2 * GroundMap.halfSpan;
        if (layout.map.waterLevel is { } level)
            Markers.water(parent, new Vector3(0, level, 0), new Vector2(span, span), depth: 30, wadeDepth: 0.7f);
        foreach (var jump in layout.jumps.Values.Where(j => j.spec.gapKind == "water"))
        {
            var surface = layout.map.heightAt(jump.spec.at) - 1.5f;
            if (layout.map.waterLevel is { } sea && sea >= surface - 0.5f)
                continue;
            var middle = jump.at((jump.gapStart + jump.bankStart) / 2);
            var water = Markers.water(parent, new Vector3(middle.X, surface, middle.Y),
                new Vector2(JumpLayout.GapHalfWidth * 2, jump.bankStart - jump.gapStart), depth: JumpLayout.WaterDepth, wadeDepth: 0.3f);
            water.Transform.Rotation = Rotations.FromEuler(0, jump.spec.heading, 0);
        }
    }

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
