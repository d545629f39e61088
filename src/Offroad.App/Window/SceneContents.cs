using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>One pass per frame over the objects that hold something drawn: everything the renderer draws, with its place in the world.</summary>
internal sealed class SceneContents
{
    /// <param name="StackAt">Where the outermost <see cref="InterfaceLayer"/> holding it stands, else where it stands itself: a flat camera stacks by it.</param>
    /// <param name="DrawDistance">Its renderer's: past it from the camera it is not drawn.</param>
    /// <param name="ShadowsOnly">Drawn into the shadow map alone.</param>
    public readonly record struct MeshItem(int Layer, Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, bool OnVehicle, Vector3 StackAt, float DrawDistance, bool ReceivesShadows, bool CastsShadows, bool ShadowsOnly);

    /// <param name="StackAt">As for a mesh.</param>
    public readonly record struct TextItem(int Layer, TextMesh Text, Matrix4x4 LocalToWorld, Vector3 StackAt);

    // The objects holding anything drawn or read here, in creation order: most of a world holds nothing of it,
    // and its objects and components change seldom, so the walk over all of them waits for such a change.
    private readonly List<GameObject> holders = [];
    private World? heldFrom;
    private int heldVersion;

    public List<MeshItem> Meshes { get; } = [];

    public List<TextItem> Texts { get; } = [];

    public List<(int Layer, ParticleEmitter Emitter)> Emitters { get; } = [];

    public List<(int Layer, TerrainCollider Terrain, HeightField Field, TerrainPaint? Paint)> Terrains { get; } = [];

    public List<VehicleController> Vehicles { get; } = [];

    public List<Camera> Cameras { get; } = [];

    public SceneLighting? Lighting { get; private set; }

    public void Gather(World world)
    {
        Meshes.Clear();
        Texts.Clear();
        Emitters.Clear();
        Terrains.Clear();
        Vehicles.Clear();
        Cameras.Clear();
        Lighting = null;
        if (world != heldFrom || world.Version != heldVersion)
            FindHolders(world);
        foreach (var gameObject in holders)
        {
            if (!gameObject.ActiveInHierarchy)
                continue;
            MeshFilter? filter = null;
            MeshRenderer? renderer = null;
            // By index: enumerating a read-only list would allocate for every object.
            var components = gameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshFilter f:
                        filter = f;
                        break;
                    case MeshRenderer r:
                        renderer = r;
                        break;
                    case TextMesh text when text.Text != "":
                        Texts.Add(new TextItem(gameObject.Layer, text, gameObject.Transform.LocalToWorld, StackPoint(gameObject.Transform)));
                        break;
                    case ParticleEmitter emitter:
                        Emitters.Add((gameObject.Layer, emitter));
                        break;
                    case TerrainCollider terrain when terrain.Enabled && FieldOf(terrain) is { } field:
                        Terrains.Add((gameObject.Layer, terrain, field, Find<TerrainPaint>(gameObject)));
                        break;
                    case VehicleController vehicle when vehicle.Enabled:
                        Vehicles.Add(vehicle);
                        break;
                    case Camera camera when camera.Enabled:
                        Cameras.Add(camera);
                        break;
                    case SceneLighting lighting:
                        Lighting ??= lighting;
                        break;
                }
            }

            if (filter?.Mesh is { } mesh && renderer is { Enabled: true })
            {
                var transform = gameObject.Transform;
                var onVehicle = Find<VehicleController>(transform.Root.GameObject) != null;
                var localToWorld = transform.LocalToWorld;
                // Only see-through pictures are stacked; solid ones skip the walk up their parents.
                var stackAt = renderer.Material.Transparent ? StackPoint(transform) : localToWorld.Translation;
                Meshes.Add(new MeshItem(gameObject.Layer, mesh, renderer.Material, localToWorld, onVehicle, stackAt, renderer.DrawDistance, renderer.ReceiveShadows && !onVehicle, renderer.CastShadows || renderer.ShadowsOnly, renderer.ShadowsOnly));
            }
        }

        Cameras.Sort(ByDepth);
    }

    private void FindHolders(World world)
    {
        holders.Clear();
        heldFrom = world;
        heldVersion = world.Version;
        foreach (var gameObject in world.Objects)
        {
            var components = gameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                // What the switch in Gather reads.
                if (components[c] is MeshFilter or MeshRenderer or TextMesh or ParticleEmitter or TerrainCollider or VehicleController or Camera or SceneLighting)
                {
                    holders.Add(gameObject);
                    break;
                }
            }
        }
    }

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    private static Vector3 StackPoint(Transform transform)
    {
        var outermost = transform;
        for (var at = transform; at != null; at = at.Parent)
        {
            if (HasLayer(at.GameObject))
                outermost = at;
        }

        return outermost.Position;
    }

    private static bool HasLayer(GameObject gameObject) => Find<InterfaceLayer>(gameObject) != null;

    /// <summary>The object's first T, found without the allocation of a component query.</summary>
    private static T? Find<T>(GameObject gameObject)
        where T : Component
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
                return found;
        }

        return null;
    }

    /// <summary>The terrain's height field; a terrain still waiting for one is not drawn.</summary>
    private static HeightField? FieldOf(TerrainCollider terrain)
    {
        try
        {
            return terrain.Field;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
