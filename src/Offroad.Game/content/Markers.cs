using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Content;

/// <summary>The course markers as scene objects: gates, finish, water, ramps, start and born positions.</summary>
public static class Markers
{
    // Magenta grows nowhere in any location, so a gate stands out on grass, sand, snow and sky alike.
    private static readonly Color GatePaint = new(0.95f, 0.12f, 0.62f);
    private static readonly Color Stripe = new(0.97f, 0.97f, 0.95f);
    private static readonly Color Chequer = new(0.08f, 0.08f, 0.09f);

    // Ramps: weathered timber sides under a bright deck, so the way up reads from afar.
    private static readonly Color RampSides = new(0.50f, 0.38f, 0.26f);
    private static readonly Color RampDeck = new(0.95f, 0.66f, 0.12f);

    // Every gate looks the same and no one changes its meshes: made once, not each time a passed gate makes the next.
    private static readonly Mesh GateMesh = MarkerLooks.gate(12, 6, GatePaint, Stripe);
    private static readonly Mesh BeaconMesh = MarkerLooks.beacon(6, GatePaint);

    /// <summary>The template of the gates the born positions spawn.</summary>
    public static readonly Prefab gateTemplate = new("Checkpoint", () => gate(null, Vector3.Zero, Quaternion.Identity));

    public static GameObject startPosition(Transform parent, Vector3 position, Quaternion rotation)
    {
        var start = place(parent, "StartPosition", position, rotation);
        start.Tag = "StartPosition";
        return start;
    }

    /// <summary>A gate wide enough to drive through at speed; its trigger counts the vehicle once.</summary>
    public static GameObject gate(Transform? parent, Vector3 position, Quaternion rotation)
    {
        var gate = place(parent, "Checkpoint", position, rotation);
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(12, 7, 3), Center = new Vector3(0, 3.5f, 0) });
        addLook(gate, "Checkpoint look", GateMesh, GateLook.Waiting);
        addLook(gate, GateLook.BeaconName, BeaconMesh, new Color(1, 1, 1)).SetActive(false);
        gate.AddComponent<CheckpointScript>();
        return gate;
    }

    public static GameObject finish(Transform parent, Vector3 position, Quaternion rotation)
    {
        var finish = place(parent, "Finish", position, rotation);
        finish.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(16, 8, 3), Center = new Vector3(0, 4, 0) });
        addLook(finish, "Finish look", MarkerLooks.finish(16, 7, Chequer, Stripe), new Color(1, 1, 1));
        // The sign over the finish swells and settles as the vehicle comes near.
        var sign = new GameObject("FinishSign");
        sign.Transform.SetParent(finish.Transform, worldPositionStays: false);
        sign.Transform.LocalPosition = new Vector3(0, 8.6f, 0);
        sign.AddComponent(new TextMesh { Text = "FINISH", CharacterSize = 1.4f, Color = new Color(1f, 0.85f, 0.2f) });
        sign.AddComponent<Offroad.Game.Menu.PositionAnimationScript>();
        finish.AddComponent<FinishPositionScript>();
        return finish;
    }

    /// <summary>
    /// Water with its surface at a height: its trigger, ending the level of a vehicle that falls in,
    /// starts a little under the surface so that wheels may wade through the shallows.
    /// </summary>
    public static GameObject water(Transform parent, Vector3 surfaceCentre, Vector2 size, float depth, float wadeDepth)
    {
        var water = place(parent, "Water", surfaceCentre, Quaternion.Identity);
        water.Layer = Layers.NameToLayer("Water");
        water.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(size.X, depth, size.Y), Center = new Vector3(0, -wadeDepth - depth / 2, 0) });
        water.AddComponent(new MeshFilter { Mesh = MeshShapes.box(new Vector3(size.X, 0.1f, size.Y), new Vector3(0, -0.05f, 0)) });
        water.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(0.15f, 0.35f, 0.55f, 0.75f), Transparent = true } });
        water.AddComponent<WaterScript>();
        return water;
    }

    /// <summary>A solid ramp rising towards its forward direction.</summary>
    public static GameObject ramp(Transform? parent, Vector3 position, Quaternion rotation, float width, float length, float height)
    {
        var ramp = place(parent, "Ramp", position, rotation);
        ramp.Layer = Layers.NameToLayer("Terrain");
        var mesh = MeshShapes.wedge(width, length, height);
        ramp.AddComponent(new MeshCollider { Vertices = mesh.Vertices, Indices = mesh.Indices });
        ramp.AddComponent(new MeshFilter { Mesh = MeshShapes.painted(mesh, RampSides, RampDeck) });
        ramp.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) } });
        return ramp;
    }

    public static CheckpointBornPositionScript bornPosition(Transform parent, string name, Vector3 position, bool isStarter)
    {
        var born = place(parent, name, position, Quaternion.Identity);
        return born.AddComponent(new CheckpointBornPositionScript { checkpointTemplate = gateTemplate, isStarter = isStarter });
    }

    /// <summary>A solid block, for obstacles and bridge decks.</summary>
    public static GameObject block(Transform? parent, string name, Vector3 centre, Quaternion rotation, Vector3 size, Color color)
    {
        var block = place(parent, name, centre, rotation);
        block.Layer = Layers.NameToLayer("Terrain");
        block.AddComponent(new BoxCollider { Size = size });
        block.AddComponent(new MeshFilter { Mesh = MeshShapes.box(size, Vector3.Zero) });
        block.AddComponent(new MeshRenderer { Material = new Material { Color = color } });
        return block;
    }

    private static GameObject place(Transform? parent, string name, Vector3 position, Quaternion rotation)
    {
        var gameObject = new GameObject(name);
        if (parent != null)
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        gameObject.Transform.SetPositionAndRotation(position, rotation);
        return gameObject;
    }

    /// <summary>A drawn part of a marker, its colours in the vertices and tinted by the material; the trigger does the work.</summary>
    private static GameObject addLook(GameObject marker, string name, Mesh mesh, Color tint)
    {
        var look = new GameObject(name);
        look.Transform.SetParent(marker.Transform, worldPositionStays: false);
        look.AddComponent(new MeshFilter { Mesh = mesh });
        look.AddComponent(new MeshRenderer { Material = new Material { Color = tint, Transparent = tint.A < 1 } });
        return look;
    }
}
