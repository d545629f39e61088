using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>One pass over the scene's objects per frame: everything the renderer draws, with its place in the world.</summary>
internal sealed class SceneContents
{
    public readonly record struct MeshItem(int Layer, Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, bool OnVehicle);

    public readonly record struct TextItem(int Layer, TextMesh Text, Matrix4x4 LocalToWorld);

    public List<MeshItem> Meshes { get; } = [];

    public List<TextItem> Texts { get; } = [];

    public List<(int Layer, ParticleEmitter Emitter)> Emitters { get; } = [];

    public List<(int Layer, TerrainCollider Terrain, HeightField Field)> Terrains { get; } = [];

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
        foreach (var gameObject in world.Objects)
        {
            if (!gameObject.ActiveInHierarchy)
                continue;
            MeshFilter? filter = null;
            MeshRenderer? renderer = null;
            foreach (var component in gameObject.Components)
            {
                switch (component)
                {
                    case MeshFilter f:
                        filter = f;
                        break;
                    case MeshRenderer r:
                        renderer = r;
                        break;
                    case TextMesh text when text.Text != "":
                        Texts.Add(new TextItem(gameObject.Layer, text, gameObject.Transform.LocalToWorld));
                        break;
                    case ParticleEmitter emitter:
                        Emitters.Add((gameObject.Layer, emitter));
                        break;
                    case TerrainCollider terrain when terrain.Enabled && FieldOf(terrain) is { } field:
                        Terrains.Add((gameObject.Layer, terrain, field));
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
                var onVehicle = gameObject.Transform.Root.GameObject.GetComponent<VehicleController>() != null;
                Meshes.Add(new MeshItem(gameObject.Layer, mesh, renderer.Material, gameObject.Transform.LocalToWorld, onVehicle));
            }
        }

        Cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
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
