/*
 * Builds the start-up scene in code with one call to `build`: camera, light, title, track and
 * wheel first, then the objects that drive them. `IntroLoader` is given the menu scene's name, and
 * `IntroAnimation` takes that loader with the title and wheel transforms, so it is added last,
 * once they exist.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Menu;
using Offroad.Game.Services;

namespace Offroad.Game.Content;

/// <summary>The start-up scene: the game's title and a rolling wheel while the menu loads behind them.</summary>
public static class LoaderScene
{
    public const string name = "loader";

    public static void build()
    {
        new GameObject("NativeController").AddComponent<NativeController>();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { FieldOfView = 40 });
        new GameObject("Lighting").AddComponent(new SceneLighting
        {
            SkyColor = new Color(0.08f, 0.09f, 0.12f),
            FogColor = new Color(0.08f, 0.09f, 0.12f),
            SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.5f, 1f)),
        });

        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0, 0.9f, 0);
        title.AddComponent(new TextMesh { Text = "OFFROAD", CharacterSize = 1.6f, Color = new Color(1f, 0.72f, 0.12f) });
        var subtitle = new GameObject("Subtitle");
        // Parented to the title, so whatever moves the title carries the subtitle along; its world
        // height starts at 0.9 - 0.95 = -0.05.
        subtitle.Transform.SetParent(title.Transform, worldPositionStays: false);
        subtitle.Transform.LocalPosition = new Vector3(0, -0.95f, 0);
        subtitle.AddComponent(new TextMesh { Text = "FOURTEEN SUVS  -  SIX WORLDS", CharacterSize = 0.4f, Color = new Color(0.85f, 0.88f, 0.95f) });

        var track = new GameObject("Track");
        track.AddComponent(new MeshFilter { Mesh = MeshShapes.box(new Vector3(8, 0.08f, 0.5f), new Vector3(0, -2.05f, 0)) });
        track.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(0.35f, 0.28f, 0.2f) } });
        var wheel = new GameObject("Wheel");
        // The radius of 0.6 puts the tread's lowest point at -2.0, just over the track's top at
        // -2.05 + 0.04 = -2.01. Change radius, height or track together.
        wheel.Transform.Position = new Vector3(0, -1.4f, 0);
        var tyre = new GameObject("Tyre");
        tyre.Transform.SetParent(wheel.Transform, worldPositionStays: false);
        // The wheel mesh turns about X, so a quarter turn about Y lays its axle along Z, towards
        // the camera, and the spokes show.
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        tyre.AddComponent(new MeshFilter { Mesh = MeshShapes.wheel(0.6f, 0.45f) });
        tyre.AddComponent(new MeshRenderer());
        tyre.AddComponent<MenuWheelScript>();

        var loader = new GameObject("IntroLoader").AddComponent(new IntroLoader { sceneToLoad = Menu.MenuScene.name });
        loader.GameObject.AddComponent(new IntroAnimation { loader = loader, title = title.Transform, wheel = wheel.Transform });
    }
}
