using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Menu.Navigation;

/// <summary>
/// Keys and the pad work whatever is on top, menu or level popup: arrows move a focus between its buttons by
/// their places on the screen, Accept taps the focused one and Back its back or close button. A tap is a
/// finger of the navigator's own, so the button answers as it does to a thumb. The first arrow shows the
/// focus; the mouse hides it. Nothing moves while the settings wait for a key to bind. One per scene.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>The navigator's fingers, clear of the mouse's 0, the autopilot's and the keys' from 100 on; taking turns keeps quick taps apart.</summary>
    public const int firstFinger = 90;

    private const int fingerCount = 4;

    // Popups over popups are rarely deeper than this.
    private const int rememberedCount = 8;

    private static State state => Runtime.Current.Single(() => new State());

    private readonly FocusLayer layer = new();
    private readonly List<FocusTarget> targets = [];

    // Buttons that had the focus when what they stood on was covered or left, the latest last.
    private readonly List<GameObject> covered = [];
    private Camera? camera;
    private FocusRim? rim;
    private FocusTarget? focus;
    private bool listenedBefore;
    private int nextFinger;

    /// <summary>The focus is on show: a key moved it and the mouse has not moved since. Kept from scene to scene.</summary>
    public static bool focusShown
    {
        get => state.shown;
        private set => state.shown = value;
    }

    /// <summary>The button the focus is on, or null.</summary>
    public GameObject? focused => focus?.gameObject;

    protected override void Update()
    {
        if (!findCamera())
            return;
        if (pointerUsed())
            focusShown = false;
        // The key that ends the wait is the one being bound, in whichever order this and the settings run.
        var listening = KeyBindings.listening || listenedBefore;
        listenedBefore = KeyBindings.listening;
        if (!listening)
        {
            foreach (var command in Input.MenuCommands)
                obey(command);
        }

        keepFocus();
    }

    private bool findCamera()
    {
        if (camera is { IsAlive: true })
            return true;
        camera = GameObject.Find(ControlNames.uiCamera)?.GetComponent<Camera>();
        if (camera == null)
            return false;
        rim = new FocusRim(camera);
        return true;
    }

    private bool pointerUsed()
    {
        if (Input.PointerMoved)
            return true;
        foreach (var touch in Input.Touches)
        {
            var own = touch.FingerId is >= firstFinger and < firstFinger + fingerCount;
            if (touch.Phase == TouchPhase.Began && !own && touch.FingerId < OnScreenControls.firstKeyFinger)
                return true;
        }

        return false;
    }

    private void obey(MenuCommand command)
    {
        // Any menu key puts the player on the keys: the focus shows from now on, wherever there is one.
        var wasShown = focusShown;
        focusShown = true;
        layer.collect(camera!, targets);
        var current = FocusLayer.indexOf(targets, focused);
        switch (command)
        {
            case MenuCommand.Back:
                tap(FocusLayer.back(targets));
                return;
            case MenuCommand.Accept:
                // Unseen, the focus may rest where the player has forgotten it: Enter means the main action then.
                var chosen = wasShown && current >= 0 ? current : FocusMoves.start(targets);
                focusOn(chosen);
                tap(chosen);
                return;
        }

        var sideways = command is MenuCommand.Left or MenuCommand.Right;
        var direction = command is MenuCommand.Left ? -1 : 1;
        if (sideways && FocusLayer.side(targets, direction) is var side and >= 0)
        {
            tap(side);
            return;
        }

        // The first arrow only shows where the focus is.
        if (!wasShown || current < 0)
        {
            focusOn(current >= 0 ? current : FocusMoves.start(targets));
            return;
        }

        // Where Left and Right do something else, Up and Down walk every button in turn.
        var next = FocusLayer.side(targets, -1) >= 0
            ? FocusMoves.step(targets, current, command == MenuCommand.Down ? 1 : -1)
            : FocusMoves.neighbour(targets, current, vectorOf(command));
        if (next >= 0)
            focusOn(next);
    }

    private static Vector2 vectorOf(MenuCommand command) => command switch
    {
        MenuCommand.Up => Vector2.UnitY,
        MenuCommand.Down => -Vector2.UnitY,
        MenuCommand.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private void focusOn(int index)
    {
        if (index >= 0)
            focus = targets[index];
    }

    /// <summary>A finger down and up at the target's middle before the next frame, as a quick tap.</summary>
    private void tap(int index)
    {
        if (index < 0)
            return;
        var finger = firstFinger + nextFinger;
        nextFinger = (nextFinger + 1) % fingerCount;
        Runtime.Current.Input.Press(finger, targets[index].screenPoint);
        Runtime.Current.Input.Release(finger);
    }

    /// <summary>
    /// Follows the focused button as it moves. When it goes (a popup covers it, its page closes) the focus
    /// starts on what is on top, and comes back to it once it shows again.
    /// </summary>
    private void keepFocus()
    {
        if (focus is { } held && FocusTarget.measure(held.collider, camera!, held.focusable) is { } now && now.reachable(camera!))
            focus = now;
        else if (focusShown)
        {
            layer.collect(camera!, targets, focusableOnly: true);
            var found = uncovered();
            found = found >= 0 ? found : FocusMoves.start(targets);
            if (focus is { } lost)
                remember(lost.gameObject);
            focus = found >= 0 ? targets[found] : null;
        }
        else
        {
            focus = null;
        }

        if (focusShown && focus is { } shown)
            rim!.show(shown);
        else
            rim!.hide();
    }

    private void remember(GameObject button)
    {
        if (covered.Count == rememberedCount)
            covered.RemoveAt(0);
        covered.Add(button);
    }

    // The latest remembered button that shows again; those remembered after it are gone with their layers.
    private int uncovered()
    {
        for (var i = covered.Count - 1; i >= 0; i--)
        {
            var index = FocusLayer.indexOf(targets, covered[i]);
            if (index < 0 || !targets[index].focusable)
                continue;
            covered.RemoveRange(i, covered.Count - i);
            return index;
        }

        return -1;
    }

    private sealed class State
    {
        public bool shown;
    }
}
