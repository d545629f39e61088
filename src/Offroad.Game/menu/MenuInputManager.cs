using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Menu;

/// <summary>
/// Turns the first finger into taps and slides on menu elements: a tap counts on release, on whatever
/// element lies under the finger then. The flat controls stand before the interface camera, the
/// showroom before the main camera; a ray tries the interface first, so nothing behind a panel is hit.
/// </summary>
public sealed class MenuInputManager : Behaviour
{
    private static State state => Runtime.Current.Single(() => new State());

    /// <summary>Set once a level start has been asked for; the menu takes no touches while it is.</summary>
    public static bool disableEvents
    {
        get => state.disableEvents;
        set => state.disableEvents = value;
    }

    /// <summary>Read by the decorations; the menu never moves it.</summary>
    public static Vector3 scrollerVector => Vector3.Zero;

    protected override void Awake() => disableEvents = false;

    protected override void Update()
    {
        if (disableEvents || Input.TouchCount == 0)
            return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Ended)
            handle(touch.Position, element => element.Click());
        else if (touch.Phase == TouchPhase.Moved)
            handle(touch.Position, element => element.Slide(touch.DeltaPosition));
    }

    private static void handle(Vector2 screenPoint, Action<UIElement> reaction)
    {
        if (elementAt(screenPoint) is not { } element)
            return;
        try
        {
            reaction(element);
        }
        catch (Exception e)
        {
            // A faulty element must not take the menu down with it.
            Runtime.Current.Log.Warning($"menu element {element.GameObject.Name} failed: {e.Message}");
        }
    }

    /// <summary>The element under a screen point, if the first thing there carries one.</summary>
    public static UIElement? elementAt(Vector2 screenPoint)
    {
        foreach (var camera in cameras())
        {
            if (Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, camera.FarClip, camera.CullingMask, hitTriggers: true))
                return hit.GameObject.GetComponent<UIElement>();
        }

        return null;
    }

    private static IEnumerable<Camera> cameras()
    {
        if (GameObject.Find(ControlNames.uiCamera)?.GetComponent<Camera>() is { IsActiveAndEnabled: true } ui)
            yield return ui;
        if (Camera.Main is { } main)
            yield return main;
    }

    private sealed class State
    {
        public bool disableEvents;
    }
}
