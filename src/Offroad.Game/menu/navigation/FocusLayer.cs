using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Menu.Navigation;

/// <summary>
/// The tappable things of the topmost layer: whatever a tap can reach on the interface, so an open popup or
/// screen that stops touches also keeps the focus. A button is a collider with a caption or a menu element;
/// the driving controls are left to the keys that hold them. Back buttons are known by their names.
/// </summary>
internal sealed class FocusLayer
{
    private static readonly string[] backNames = ["Close", "BackTo", "NotNow"];

    private static readonly string[] drivingControls =
    [
        ControlNames.gasPedal, ControlNames.reversePedal, ControlNames.rollLeft, ControlNames.rollRight, ControlNames.steeringWheel,
        ControlNames.handBrake, ControlNames.switchCamera, ControlNames.refreshButton, ControlNames.pause,
    ];

    // Every button under the camera, shown or not; looked for again only when the scene's objects change.
    private readonly List<(BoxCollider Collider, bool Focusable)> buttons = [];
    private int objectCount = -1;

    /// <summary>Fills <paramref name="into"/> with every reachable target under the interface camera, or only those the focus may rest on.</summary>
    public void collect(Camera camera, List<FocusTarget> into, bool focusableOnly = false)
    {
        if (Runtime.Current.World.ObjectCount != objectCount)
        {
            objectCount = Runtime.Current.World.ObjectCount;
            buttons.Clear();
            visit(camera.Transform);
        }

        into.Clear();
        foreach (var (collider, focusable) in buttons)
        {
            if ((focusable || !focusableOnly) && collider.IsActiveAndEnabled
                && FocusTarget.measure(collider, camera, focusable) is { } target && target.reachable(camera))
                into.Add(target);
        }
    }

    /// <summary>The nearest back or close button of the layer, or -1.</summary>
    public static int back(List<FocusTarget> targets)
    {
        var found = -1;
        for (var i = 0; i < targets.Count; i++)
        {
            if (isBack(targets[i].gameObject.Name) && (found < 0 || targets[i].depth < targets[found].depth))
                found = i;
        }

        return found;
    }

    /// <summary>The target that Left or Right presses on this layer (the showroom's arrows), or -1.</summary>
    public static int side(List<FocusTarget> targets, int direction)
    {
        foreach (var target in targets)
        {
            if (target.gameObject.GetComponent<UIElement>()?.sideButton(direction) is not { } button)
                continue;
            var index = targets.FindIndex(t => t.gameObject == button);
            if (index >= 0)
                return index;
        }

        return -1;
    }

    public static int indexOf(List<FocusTarget> targets, GameObject? item) => item == null ? -1 : targets.FindIndex(t => t.gameObject == item);

    // The pause control resumes from the pause menu, as the key that paused does.
    private static bool isBack(string name)
    {
        if (name == ControlNames.pause)
            return true;
        foreach (var part in backNames)
        {
            if (name.Contains(part, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    private void visit(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var item = parent.GetChild(i).GameObject;
            if (item.GetComponent<BoxCollider>() is { } collider && kind(item) is { } focusable)
                buttons.Add((collider, focusable));
            visit(item.Transform);
        }
    }

    /// <summary>True for a button the focus may rest on, false for one keys only reach by name, null for no button.</summary>
    private static bool? kind(GameObject item)
    {
        if (item.GetComponent<UIElement>() is { } element)
            return element.takesFocus;
        if (item.GetComponent<TextMesh>() == null)
            return null;
        return Array.IndexOf(drivingControls, item.Name) < 0;
    }
}
