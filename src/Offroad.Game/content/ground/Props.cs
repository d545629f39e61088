using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// Trees and rocks scattered over the open ground of a location, clear of roads, markers and water.
/// Their looks are merged into one mesh per tile of ground, and so are the solids a vehicle hits (a
/// box round each trunk, each rock), so that thousands of them cost the physics a few bodies.
/// </summary>
public static class Props
{
    public static readonly string[] TreeKinds = ["none", "broadleaf", "pine", "snowpine", "palm", "cactus"];

    private const float TileSize = 300f;
    private const float EdgeMargin = 70f;

    /// <summary>A clump's trees stand within this many metres of its centre, each way.</summary>
    private const float ClumpReach = 11f;

    /// <summary>
    /// Around every place a hunt's gate may appear the ground stays open this far: a driver arriving fast
    /// runs on past the gate and turns for the next one wherever it appears.
    /// </summary>
    private const float GateClearing = 70f;

    public static void scatter(GroundMap map, LocationFile location, Transform parent)
    {
        // Where props stand and how they look come from streams of their own, so that a road laid or moved
        // only takes away the props it clears, and the rest stay where they were.
        var random = new GameRandom(location.seed * 7 + 3);
        var rockSpots = new GameRandom(location.seed * 7 + 4);
        var looks = new GameRandom(location.seed * 7 + 5);
        var gates = location.networks.SelectMany(n => n.positions).Select(p => p.at).ToArray();
        bool open(Vector2 spot, float steepest) => free(map, spot, steepest) && !gates.Any(g => Vector2.DistanceSquared(g, spot) < GateClearing * GateClearing);
        var clumps = new ValueNoise(location.seed + 99);
        var tiles = new Dictionary<(int, int), MeshBuilder>();
        var trunks = new Dictionary<(int, int), MeshBuilder>();
        var rocks = new Dictionary<(int, int), MeshBuilder>();
        var white = new Color(1, 1, 1);
        var placed = 0;
        for (var tries = 0; placed < location.props.treeCount && tries < location.props.treeCount * 20; tries++)
        {
            // Trees grow in clumps, thickening into woods where the noise is high, with open ground between.
            var centre = randomSpot(random);
            var density = clumps.fractal(centre.X, centre.Y, 160, 2);
            if (density < 0.05f)
                continue;
            var group = 2 + (int)(density * 14) + random.Range(0, 3);
            for (var i = 0; i < group && placed < location.props.treeCount; i++)
            {
                var spot = centre + new Vector2(random.Range(-ClumpReach, ClumpReach), random.Range(-ClumpReach, ClumpReach));
                if (!GroundMap.inside(spot, EdgeMargin) || !open(spot, 0.45f) || NaturalGround.inBowl(location.terrain, spot))
                    continue;
                var size = looks.Range(0.8f, 1.3f);
                var foot = new Vector3(spot.X, map.heightAt(spot) - 0.3f, spot.Y);
                tree(tileOf(tiles, spot), location.props.trees, foot, size, looks);
                tileOf(trunks, spot).box(foot + new Vector3(0, 3 * size, 0), new Vector3(0.8f, 6 * size, 0.8f) * MathF.Min(size, 1.1f), 0, white);
                placed++;
            }
        }

        placed = 0;
        for (var tries = 0; placed < location.props.rockCount && tries < location.props.rockCount * 20; tries++)
        {
            var spot = randomSpot(rockSpots);
            if (!open(spot, 0.8f))
                continue;
            var size = new Vector3(looks.Range(1.5f, 4.5f), looks.Range(1f, 2.8f), looks.Range(1.5f, 4.5f));
            var yaw = looks.Range(0f, 90f);
            var centre = new Vector3(spot.X, map.heightAt(spot) + size.Y * 0.3f, spot.Y);
            var shade = looks.Range(0.85f, 1.1f);
            var rock = location.look.rock;
            tileOf(tiles, spot).box(centre, size, yaw, new Color(rock.R * shade, rock.G * shade, rock.B * shade), looks);
            tileOf(rocks, spot).box(centre, size * 0.85f, yaw, white);
            placed++;
        }

        foreach (var ((tx, tz), builder) in tiles)
        {
            var look = new GameObject($"Props {tx},{tz}");
            look.Transform.SetParent(parent, worldPositionStays: false);
            look.AddComponent(new MeshFilter { Mesh = builder.build() });
            // Trees and rocks shade the ground but take no shadows: a lookup for every leaf's pixel buys little.
            look.AddComponent(new MeshRenderer { Material = new Material { Color = white }, ReceiveShadows = false });
        }

        solids(parent, "Trees", Layers.NameToLayer("Tree"), trunks);
        solids(parent, "Rocks", Layers.NameToLayer("Terrain"), rocks);
    }

    /// <summary>Open natural ground: not a road, a marker's spot or water, and not too steep to stand on.</summary>
    private static bool free(GroundMap map, Vector2 spot, float steepest) =>
        map.surfaceAt(spot) == Surface.Natural
        && map.gradientAt(spot) < steepest
        && (map.waterLevel is not { } level || map.heightAt(spot) > level + 0.6f);

    private static Vector2 randomSpot(GameRandom random)
    {
        var reach = GroundMap.halfSpan - EdgeMargin;
        return new Vector2(random.Range(-reach, reach), random.Range(-reach, reach));
    }

    private static MeshBuilder tileOf(Dictionary<(int, int), MeshBuilder> tiles, Vector2 spot)
    {
        var key = ((int)MathF.Floor(spot.X / TileSize), (int)MathF.Floor(spot.Y / TileSize));
        if (!tiles.TryGetValue(key, out var builder))
            tiles[key] = builder = new MeshBuilder();
        return builder;
    }

    private static void tree(MeshBuilder mesh, string kind, Vector3 foot, float size, GameRandom random)
    {
        var bark = new Color(0.36f, 0.25f, 0.16f);
        var shade = random.Range(0.85f, 1.15f);
        var turn = random.Range(0f, 1f);
        switch (kind)
        {
            case "broadleaf":
                mesh.cone(foot, 0.35f * size, 3.2f * size, 5, bark, 0.25f * size, turn);
                mesh.cone(foot + new Vector3(0, 2.4f * size, 0), 2.6f * size, 2.2f * size, 7, new Color(0.22f * shade, 0.45f * shade, 0.16f), 1.8f * size, turn);
                mesh.cone(foot + new Vector3(0, 4.6f * size, 0), 1.8f * size, 1.8f * size, 7, new Color(0.26f * shade, 0.50f * shade, 0.18f), 0, turn);
                break;
            case "pine":
            case "snowpine":
                var needles = new Color(0.12f * shade, 0.32f * shade, 0.16f);
                var tips = kind == "snowpine" ? new Color(0.93f, 0.95f, 0.98f) : needles;
                mesh.cone(foot, 0.3f * size, 2f * size, 5, bark, 0.2f * size, turn);
                mesh.cone(foot + new Vector3(0, 1.5f * size, 0), 2.3f * size, 3.2f * size, 7, needles, 0, turn);
                mesh.cone(foot + new Vector3(0, 3.4f * size, 0), 1.8f * size, 2.8f * size, 7, needles, 0, turn + 0.3f);
                mesh.cone(foot + new Vector3(0, 5.2f * size, 0), 1.2f * size, 2.4f * size, 7, tips, 0, turn + 0.6f);
                break;
            case "palm":
                mesh.cone(foot, 0.3f * size, 6.5f * size, 5, new Color(0.50f, 0.40f, 0.27f), 0.2f * size, turn);
                mesh.cone(foot + new Vector3(0, 6.2f * size, 0), 3.2f * size, 0.9f * size, 6, new Color(0.20f * shade, 0.52f * shade, 0.20f), 0.3f * size, turn);
                break;
            case "cactus":
                var green = new Color(0.30f * shade, 0.50f * shade, 0.25f);
                mesh.cone(foot, 0.4f * size, 4f * size, 6, green, 0.35f * size, turn);
                mesh.box(foot + new Vector3(0.8f * size, 2.2f * size, 0), new Vector3(0.5f, 1.6f, 0.5f) * size, 0, green);
                mesh.box(foot + new Vector3(-0.7f * size, 2.8f * size, 0), new Vector3(0.45f, 1.3f, 0.45f) * size, 0, green);
                break;
        }
    }

    private static void solids(Transform parent, string name, int layer, Dictionary<(int, int), MeshBuilder> tiles)
    {
        foreach (var ((tx, tz), builder) in tiles)
        {
            var mesh = builder.build();
            var body = new GameObject($"{name} {tx},{tz}") { Layer = layer };
            body.Transform.SetParent(parent, worldPositionStays: false);
            body.AddComponent(new MeshCollider { Vertices = mesh.Vertices, Indices = mesh.Indices });
        }
    }
}
