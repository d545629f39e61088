using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Hud;

namespace Offroad.Game.Controls;

/// <summary>
/// Builds the driving interface of a level scene: the input pass, the interface camera far below the
/// world, and the named controls in front of it. Sizes are in layout units (screen heights, for thumbs on a
/// 16:9 screen; less on a narrower one, see <see cref="ScreenAnchor"/>).
/// </summary>
public static class OnScreenControls
{
    public const string leftRightButtonsName = "LRButtons";

    /// <summary>Fingers from this id on are keys and gamepad buttons holding a control, not a thumb on the screen.</summary>
    public const int firstKeyFinger = 100;

    /// <summary>Where the camera hangs: far from anything the world builds.</summary>
    public static readonly Vector3 cameraPosition = new(0, -1000, 0);

    private static readonly Vector2 bottomLeft = new(0, 0);
    private static readonly Vector2 bottomRight = new(1, 0);
    private static readonly Vector2 topLeft = new(0, 1);
    private static readonly Vector2 topRight = new(1, 1);

    private static readonly Color panelColour = new(0.1f, 0.1f, 0.12f, 0.45f);
    private static readonly Color wheelColour = new(0.9f, 0.9f, 0.9f, 0.6f);

    private static int uiLayer => Layers.NameToLayer("UI");

    /// <summary>Creates the interface in the current scene and returns the interface camera's object.</summary>
    public static GameObject build()
    {
        // The input pass goes first so that the pictures below see this frame's values.
        var input = new GameObject("InputManager");
        input.AddComponent<InputManager>();
        input.AddComponent<GameUIEventController>();
        var switcher = input.AddComponent<ControlTypeSwitcher>();
        var fade = input.AddComponent<ControlsFade>();

        var cameraObject = new GameObject(ControlNames.uiCamera) { Layer = uiLayer };
        cameraObject.Transform.Position = cameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.5f;
        camera.NearClip = 0.01f;
        camera.FarClip = 10f;
        camera.CullingMask = 1 << uiLayer;
        camera.Depth = 1;

        var wheel = control(cameraObject, ControlNames.steeringWheel, bottomLeft, new(0.27f, 0.27f), new(0.44f, 0.44f), "");
        var buttons = new GameObject(leftRightButtonsName) { Layer = uiLayer };
        buttons.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        control(buttons, ControlNames.rollLeft, bottomLeft, new(0.14f, 0.15f), new(0.2f, 0.2f), "<");
        control(buttons, ControlNames.rollRight, bottomLeft, new(0.38f, 0.15f), new(0.2f, 0.2f), ">");

        var gas = control(cameraObject, ControlNames.gasPedal, bottomRight, new(-0.13f, 0.2f), new(0.17f, 0.32f), "GAS");
        var reverse = control(cameraObject, ControlNames.reversePedal, bottomRight, new(-0.33f, 0.15f), new(0.17f, 0.22f), "REV");
        control(cameraObject, ControlNames.handBrake, bottomRight, new(-0.53f, 0.12f), new(0.16f, 0.16f), "BRAKE");

        control(cameraObject, ControlNames.pause, topLeft, new(0.08f, -0.08f), new(0.11f, 0.11f), "II");
        control(cameraObject, ControlNames.refreshButton, topRight, new(-0.21f, -0.08f), new(0.11f, 0.11f), "RESET");
        control(cameraObject, ControlNames.switchCamera, topRight, new(-0.08f, -0.08f), new(0.11f, 0.11f), "CAM");

        // The pictures turn and shrink; the colliders stay put, so a finger near an edge keeps its control.
        picture(wheel).AddComponent<SteeringWheelScript>();
        picture(gas).AddComponent<GasPedalScript>();
        picture(reverse).AddComponent<ReversePedalScript>();

        foreach (var control in cameraObject.Transform.Children)
            fade.add(control.GameObject);
        switcher.steeringWheel = wheel;
        switcher.leftRightButtons = buttons;
        return cameraObject;
    }

    /// <summary>The screen pixel (from the bottom left) at the centre of a shown interface object, or null.</summary>
    public static Vector2? screenPointOf(string controlName)
    {
        var camera = GameObject.Find(ControlNames.uiCamera)?.GetComponent<Camera>();
        var control = shownControl(controlName);
        if (camera == null || control == null)
            return null;
        var point = camera.WorldToScreenPoint(control.Transform.Position);
        return new Vector2(point.X, point.Y);
    }

    // A loop rather than a query: the autopilot looks its controls up many times a second.
    private static GameObject? shownControl(string name)
    {
        foreach (var gameObject in Runtime.Current.World.Objects)
        {
            if (gameObject.Name == name && gameObject.Layer == uiLayer && gameObject.ActiveInHierarchy)
                return gameObject;
        }

        return null;
    }

    private static GameObject control(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string label)
    {
        var control = new GameObject(name) { Layer = uiLayer };
        control.Transform.SetParent(parent.Transform, worldPositionStays: false);
        control.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.02f);
        ScreenAnchor.hold(control, parent.GetComponentInParent<Camera>(), anchor, offset);

        var picture = new GameObject(name + "Picture") { Layer = uiLayer };
        picture.Transform.SetParent(control.Transform, worldPositionStays: false);
        var isWheel = name == ControlNames.steeringWheel;
        ControlPictures.show(picture, isWheel ? ControlPictures.wheel(size.X / 2) : ControlPictures.panel(size), isWheel ? wheelColour : panelColour);
        // The caption keeps inside its button, and a rim keeps it readable where the see-through panel is not.
        if (label != "")
            HudLook.legible(control.AddComponent(new TextMesh { Text = label, Color = Color.White, CharacterSize = 0.035f, MaxWidth = size.X * 0.8f }));
        return control;
    }

    private static GameObject picture(GameObject control) => control.Transform.GetChild(0).GameObject;
}
