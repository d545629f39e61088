using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// A gentle open ground that holds every vehicle's courses: one of each game type, laid out from the
/// level catalogue. The locations use it until each has its own ground.
/// </summary>
public static class TestGround
{
    public const string SceneName = "testground";

    public static void build(int seed)
    {
        var heights = Ground.rolling(seed, amplitude: 0.8f);
        JumpSite.dig(heights);
        var ground = new GameObject("Terrain") { Layer = Layers.NameToLayer("Terrain") };
        ground.Transform.Position = new System.Numerics.Vector3(-Ground.halfSpan, 0, -Ground.halfSpan);
        ground.AddComponent(new TerrainCollider { Field = new HeightField(heights, Ground.CellSize) });
        Courses.build(heights);
        // A clear summer day over green rolling ground.
        new GameObject("Lighting").AddComponent(new SceneLighting());
        LevelScene.dress();
    }
}
