/*
 * Builds the showroom's camera, light, scenery and vehicle models straight from code. MenuScene
 * calls buildCamera and then build, whose returned selector goes to the cars page. Scenery pieces
 * come from solid, while model makes one inactive object per vehicle under the room object that
 * carries the selector. The stage position is shared by each model's placement and its slide
 * effect.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Menu;

namespace Offroad.Game.Content.Menu;

/// <summary>The 3D showroom: a lit turntable before a back wall, and every vehicle's model waiting off stage.</summary>
internal static class Showroom
{
    /// <summary>Where a model stands while on show.</summary>
    public static readonly Vector3 stage = new(0, 0.18f, 0);

    /// <summary>
    /// The aim runs from 2.6 up and 10.5 back to a point 0.9 above the origin, about 9 degrees
    /// downward.
    /// </summary>
    public static Camera buildCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 2.6f, -10.5f);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0.9f, 0) - camera.Transform.Position);
        // The lens is added first so the camera can start from its 42 degrees. Its Update then
        // overwrites the camera's FieldOfView, so a lasting change belongs on the lens.
        var lens = camera.AddComponent<ShowroomLens>();
        return camera.AddComponent(new Camera { FieldOfView = lens.fieldOfView, NearClip = 0.3f, FarClip = 200, CullingMask = ~(1 << Layers.NameToLayer("UI")) });
    }

    public static Menu3DObjectSelectorController build()
    {
        var light = new GameObject("Lighting");
        light.AddComponent(new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)),
            SkyColor = new Color(0.16f, 0.2f, 0.28f),
            FogColor = new Color(0.3f, 0.33f, 0.4f),
            AmbientColor = new Color(0.5f, 0.52f, 0.58f),
            FogStart = 60,
            FogEnd = 200,
        });
        solid("Floor", MeshShapes.box(new Vector3(60, 0.2f, 40), new Vector3(0, -0.1f, 10)), new Color(0.22f, 0.23f, 0.26f));
        // A quarter turn about Z brings the wheel's X axis upright, so the disc lies flat. Half of
        // 0.35 is 0.175, just under the stage height of 0.18.
        solid("Turntable", MeshShapes.wheel(4.2f, 0.35f, 40, spokes: false), new Color(0.5f, 0.52f, 0.56f)).Transform.Rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        solid("BackWall", MeshShapes.box(new Vector3(60, 14, 0.4f), new Vector3(0, 7, 9)), new Color(0.28f, 0.3f, 0.36f));
        // Seven stripes, at x from -15 to 15 in steps of 5, set slightly nearer the camera than
        // the wall's centre at z 9.
        for (var i = -3; i <= 3; i++)
            solid("Stripe", MeshShapes.box(new Vector3(0.25f, 14, 0.1f), new Vector3(i * 5, 7, 8.75f)), new Color(0.9f, 0.55f, 0.1f));

        // MenuScene finds this object by its name, so a rename must be made in both places.
        var sign = new GameObject("WallSign");
        sign.Transform.Position = new Vector3(0, 3.1f, 8.7f);
        sign.AddComponent(new TextMesh { Text = "OFFROAD SHOWROOM", CharacterSize = 0.7f, Color = new Color(0.95f, 0.6f, 0.15f) });
        sign.AddComponent<ScrollerScript>();

        var room = new GameObject("Showroom");
        var selector = room.AddComponent<Menu3DObjectSelectorController>();
        foreach (var vehicle in Vehicles.instance.vehicles.Values)
            model(room.Transform, vehicle);
        return selector;
    }

    /// <summary>A model named like its vehicle, hidden off stage until the selector slides it in; it turns slowly on show.</summary>
    private static void model(Transform room, Vehicle vehicle)
    {
        var slide = new GameObject(vehicle.name);
        slide.Transform.SetParent(room, worldPositionStays: false);
        slide.Transform.Position = stage;
        // Switched off before its components are added, so they are attached to a sleeping object.
        slide.SetActive(false);
        // The look is a child so that its spin stays apart from the slide: RotateScript sits on
        // the inner object, MenuSlideEffect on the outer. It starts turned by 2.6 radians, about
        // 149 degrees.
        var look = VehicleModels.showroomModel(vehicle);
        look.Transform.SetParent(slide.Transform, worldPositionStays: false);
        look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.6f);
        look.AddComponent<RotateScript>();
        slide.AddComponent(new MenuSlideEffect { startPosition = stage });
    }

    /// <summary>
    /// Sets no position or parent, so a piece's place comes from the centre built into its mesh.
    /// Each piece gets its own material, so recolouring one leaves the others alone.
    /// </summary>
    private static GameObject solid(string name, Mesh mesh, Color colour)
    {
        var item = new GameObject(name);
        item.AddComponent(new MeshFilter { Mesh = mesh });
        item.AddComponent(new MeshRenderer { Material = new Material { Color = colour } });
        return item;
    }
}
