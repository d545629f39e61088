using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Services;

namespace Offroad.Game.Hud;

/// <summary>
/// Puts the overlays and widgets into a level scene, in front of the interface camera the driving
/// controls stand before: the popups, the review question, the house advert, the speedometer, the info
/// line, the health read-out, the frame-rate monitor and the on-screen log.
/// </summary>
public static class LevelOverlay
{
    private static readonly string[] drivingControls =
    [
        ControlNames.steeringWheel, OnScreenControls.leftRightButtonsName, ControlNames.gasPedal, ControlNames.reversePedal,
        ControlNames.handBrake, ControlNames.pause, ControlNames.refreshButton, ControlNames.switchCamera,
    ];

    /// <summary>The display's lines over the world: the clock, the gate counter and the hint line.</summary>
    private static readonly string[] displayLines = ["Timer", "CheckpointsInfo", "HintText"];

    public static void build()
    {
        if (GameObject.Find(ControlNames.uiCamera) is not { } uiCamera)
        {
            Runtime.Current.Log.Error("no interface camera; the level has no popups");
            return;
        }

        var ui = uiCamera.Transform;
        foreach (var name in displayLines)
        {
            if (ui.Find(name)?.GameObject.GetComponent<TextMesh>() is { } line)
                HudLook.legible(line, onPlate: true);
        }

        // Bottom middle, between the thumbs' controls, and shrinking with them on a narrow screen.
        var speedometer = SpeedometerDesigns.build(ui, Vector3.Zero);
        ScreenAnchor.hold(speedometer.GameObject, uiCamera.GetComponent<Camera>(), new Vector2(0.5f, 0), new Vector2(-0.06f, 0.15f));
        var popups = PopupMenus.build(uiCamera, groupDrivingControls(ui));
        // In the win menu's place, in front of the controls.
        ReviewPanel.build(ui, new Vector3(0, 0, 0.1f), popups.winMenu!);
        // Nearest of all: the card takes touches before any menu, and its backdrop covers the display.
        popups.advertCard = AdvertCard.build(ui, new Vector3(0, 0, 0.05f));

        // In front of the menus, where the win menu's news shows under its buttons.
        var info = HudLook.legible(OverlayParts.label(ui, "InfoText", new(0, -0.31f), 0.035f, "", new Color(1f, 0.9f, 0.5f)), onPlate: true);
        info.Transform.LocalPosition += new Vector3(0, 0, 0.3f);
        info.GameObject.AddComponent<InfoTextScript>();

        healthReadOut(ui);
        var monitor = HudLook.legible(OverlayParts.label(ui, "PerformanceUtil", new(0, -0.485f), 0.02f), onPlate: true);
        monitor.Transform.LocalPosition += new Vector3(0, 0, 1f);
        monitor.GameObject.AddComponent<PerformanceUtilScript>();
        diagnostics(ui);
    }

    /// <summary>The driving controls go under one object, which the popups hide and show as a whole.</summary>
    private static GameObject groupDrivingControls(Transform ui)
    {
        var inputUI = OverlayParts.group(ui, "InputUI", Vector3.Zero);
        foreach (var name in drivingControls)
            ui.Find(name)?.SetParent(inputUI.Transform);
        return inputUI;
    }

    private static void healthReadOut(Transform ui)
    {
        var edge = OverlayParts.group(ui, "HealthProgress", new Vector3(0, 0.28f, 1f));
        edge.AddComponent(new GameUIAnchor { left = true, refresh = true });
        OverlayParts.picture(edge.Transform, "HealthPlate", ControlPictures.panel(new Vector2(0.2f, 0.09f)), HudLook.plate, new Vector3(0.112f, 0.016f, 0.01f));
        var text = HudLook.legible(OverlayParts.label(edge.Transform, "HealthPercentText", new(0.1f, 0.035f), 0.03f));
        var widget = edge.AddComponent(new HealthProgressScript { healthPecentText = text });
        for (var k = 0; k < 10; k++)
        {
            var segment = OverlayParts.picture(edge.Transform, "HealthSegment" + k, ControlPictures.panel(new Vector2(0.014f, 0.03f)), widget.unlitColour, new Vector3(0.035f + (k * 0.017f), 0, 0));
            widget.segments.Add(segment.GetComponent<MeshRenderer>()!);
        }
    }

    private static void diagnostics(Transform ui)
    {
        var edge = OverlayParts.group(ui, "Diagnostics", new Vector3(0, 0.2f, 1f));
        edge.AddComponent(new GameUIAnchor { left = true, refresh = true });
        var log = HudLook.legible(OverlayParts.label(edge.Transform, "Debuger", new(0.2f, 0), 0.018f));
        log.GameObject.AddComponent<Debuger>();
    }
}
