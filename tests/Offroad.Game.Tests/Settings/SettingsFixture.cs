using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Tests.Settings;

/// <summary>Key and button codes as a device layer would install them: letters by their character, Esc 256.</summary>
internal static class TestBindings
{
    public const int escape = 256;

    /// <summary>Enters the run and installs the bindings in it; disposing the scope leaves the run.</summary>
    public static Runtime.Scope enter(GameHost host)
    {
        var entered = host.Runtime.Enter();
        install();
        return entered;
    }

    private static void install() => KeyBindings.install(
        [
            (ControlNames.gasPedal, ['W', 265], [7]),
            (ControlNames.reversePedal, ['S', 264], [8]),
            (ControlNames.pause, [escape], [15]),
        ],
        nameOf,
        escape);

    private static string nameOf(BindingDevice device, int code) => device == BindingDevice.Gamepad ? $"B{code}" : code switch
    {
        escape => "Esc",
        264 => "Down",
        265 => "Up",
        _ => ((char)code).ToString(),
    };

    /// <summary>A key that goes down before the next frame.</summary>
    public static void press(GameHost host, int code)
    {
        host.Input.PressKey(code);
        host.Step();
    }

    /// <summary>Long enough in real time for a binding to settle.</summary>
    public static void settle(GameHost host) => host.Step(30);
}
