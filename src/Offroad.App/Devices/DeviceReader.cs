using Offroad.Game.Controls;
using Raylib_cs;

namespace Offroad.App.Devices;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad, plus an optional key script, into a device frame,
/// with the menu commands among them.
/// Key presses come from the window's queue and clicks from the X server's events, so a tap shorter than
/// a frame still counts; the gamepad is only ever sampled, once a frame.
/// </summary>
internal sealed class DeviceReader(KeyScript? script = null)
{
    private const int Gamepad = 0;

    // Past this much sideways stick the left or right roll button is held too.
    private const float StickButtonThreshold = 0.5f;

    private static readonly HashSet<KeyboardKey> NoKeys = [];

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    private readonly TiltInput tilt = new();
    private readonly List<int> pressedKeys = [];
    private readonly List<MenuPress> menuPresses = [];
    private readonly StickSteps stickSteps = new();
    private readonly HashSet<string> held = [];
    private readonly HashSet<string> tapped = [];
    private readonly Lazy<PointerEvents?> pointer = new(PointerEvents.Open);
    // Concrete sets, so that going through them boxes no enumerator.
    private HashSet<KeyboardKey> scripted = NoKeys;
    private HashSet<KeyboardKey> scriptedBefore = NoKeys;
    private bool installed;
    private bool typing;
    private bool pad;
    private float scriptSeconds;

    /// <summary>The key script has played to its end (false without one).</summary>
    public bool ScriptFinished => script != null && scriptSeconds >= script.Length;

    public DeviceFrame Read(float seconds, int screenHeight)
    {
        // The run's binding table learns the defaults on the first read, inside the run.
        if (!installed)
            ControlKeys.Install();
        installed = true;
        scriptSeconds += seconds;
        scriptedBefore = scripted;
        scripted = script?.HeldAt(scriptSeconds) ?? NoKeys;
        // Letters typed into a text field are not also taps on the controls.
        typing = TextTyping.Feed();
        DrainPressedKeys();
        pad = Raylib.IsGamepadAvailable(Gamepad);

        held.Clear();
        tapped.Clear();
        var controls = KeyBindings.controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (Holds(control))
                held.Add(control);
            else if (Tapped(control))
                tapped.Add(control);
        }

        var stick = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        if (stick < -StickButtonThreshold)
            held.Add(ControlNames.rollLeft);
        if (stick > StickButtonThreshold)
            held.Add(ControlNames.rollRight);

        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mouse = ScreenPoints.FromWindow(Raylib.GetMousePosition(), screenHeight);
        var (presses, _) = pointer.Value?.Drain() ?? (0, 0);
        // Raw button events come from anywhere on the desktop: only those over our focused window count.
        var clickedBetween = !mouseDown && presses > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        var roll = tilt.Update(seconds, Down(ControlKeys.TiltLeft), Down(ControlKeys.TiltRight), stick);
        ReadMenuPresses();
        return new DeviceFrame(held, mouseDown ? mouse : null, roll)
        {
            TappedControls = tapped,
            MouseTap = clickedBetween ? mouse : null,
            PressedKey = FirstPressedKey(),
            PressedButton = FirstPressedButton(),
            MenuPresses = menuPresses,
            PointerMoved = Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero,
        };
    }

    // Every key from the queue counts, so two taps between frames are two steps.
    private void ReadMenuPresses()
    {
        menuPresses.Clear();
        foreach (var key in scripted)
        {
            if (!scriptedBefore.Contains(key))
                AddKey((int)key);
        }

        foreach (var key in pressedKeys)
            AddKey(key);
        if (!pad)
            return;
        foreach (var button in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, button) && MenuKeys.OfButton((int)button) is { } command)
                menuPresses.Add(new MenuPress(command, BindingDevice.Gamepad, (int)button));
        }

        if (stickSteps.Update(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)) is { } step)
            menuPresses.Add(new MenuPress(step, BindingDevice.Gamepad, MenuKeys.ButtonOf(step)));
    }

    private void AddKey(int key)
    {
        if (MenuKeys.OfKey(key) is { } command)
            menuPresses.Add(new MenuPress(command, BindingDevice.Keyboard, key));
    }

    private bool Down(KeyboardKey key) => scripted.Contains(key) || (!typing && Raylib.IsKeyDown(key));

    private bool Holds(string control)
    {
        foreach (var key in ControlKeys.KeysOf(control))
        {
            if (Down((KeyboardKey)key))
                return true;
        }

        if (!pad)
            return false;
        foreach (var button in ControlKeys.ButtonsOf(control))
        {
            if (Raylib.IsGamepadButtonDown(Gamepad, (GamepadButton)button))
                return true;
        }

        return false;
    }

    // Went down and came up again since the last frame: the key is in the queue but no longer held.
    private bool Tapped(string control)
    {
        foreach (var key in ControlKeys.KeysOf(control))
        {
            if (pressedKeys.Contains(key))
                return true;
        }

        return false;
    }

    // The queue is drained either way, so that keys typed into a field are not kept for later.
    private void DrainPressedKeys()
    {
        pressedKeys.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (!typing)
                pressedKeys.Add(key);
        }
    }

    private int FirstPressedKey()
    {
        foreach (var key in scripted)
        {
            if (!scriptedBefore.Contains(key))
                return (int)key;
        }

        return pressedKeys.Count > 0 ? pressedKeys[0] : 0;
    }

    private int FirstPressedButton()
    {
        if (!pad)
            return 0;
        foreach (var button in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, button))
                return (int)button;
        }

        return 0;
    }
}
