using Raylib_cs;

namespace Offroad.App.Devices;

/// <summary>Reads the window's keyboard, mouse and first gamepad, plus an optional key script, into a device frame.</summary>
internal sealed class DeviceReader(KeyScript? script = null)
{
    private const int Gamepad = 0;

    // Past this much sideways stick the left or right roll button is held too.
    private const float StickButtonThreshold = 0.5f;

    private static readonly IReadOnlySet<KeyboardKey> NoKeys = new HashSet<KeyboardKey>();

    private readonly TiltInput tilt = new();
    private float scriptSeconds;

    /// <summary>The key script has played to its end (false without one).</summary>
    public bool ScriptFinished => script != null && scriptSeconds >= script.Length;

    public DeviceFrame Read(float seconds, int screenHeight)
    {
        scriptSeconds += seconds;
        var scripted = script?.HeldAt(scriptSeconds) ?? NoKeys;
        // Letters typed into a text field are not also taps on the controls.
        var typing = TextTyping.Feed();
        bool down(KeyboardKey key) => scripted.Contains(key) || (!typing && Raylib.IsKeyDown(key));

        var pad = Raylib.IsGamepadAvailable(Gamepad);
        var stick = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        var held = new HashSet<string>();
        foreach (var binding in ControlKeys.Bindings)
        {
            if (binding.Keys.Any(down) || (pad && binding.Buttons.Any(b => Raylib.IsGamepadButtonDown(Gamepad, b))))
                held.Add(binding.Control);
        }

        if (stick < -StickButtonThreshold)
            held.Add(Offroad.Game.Controls.ControlNames.rollLeft);
        if (stick > StickButtonThreshold)
            held.Add(Offroad.Game.Controls.ControlNames.rollRight);

        var mouse = Raylib.IsMouseButtonDown(MouseButton.Left)
            ? ScreenPoints.FromWindow(Raylib.GetMousePosition(), screenHeight)
            : (System.Numerics.Vector2?)null;
        var roll = tilt.Update(seconds, down(ControlKeys.TiltLeft), down(ControlKeys.TiltRight), stick);
        return new DeviceFrame(held, mouse, roll);
    }
}
