using System.Text;
using Offroad.Game.Hud;
using Raylib_cs;

namespace Offroad.App.Devices;

/// <summary>While a text field has the focus, the keyboard types into it instead of pressing controls.</summary>
internal static class TextTyping
{
    /// <summary>Hands this frame's typing to the focused field; false when no field has the focus.</summary>
    public static bool Feed()
    {
        if (TextInputField.focused is not { } field)
            return false;
        var typed = new StringBuilder();
        for (var code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(code));
        if (typed.Length > 0)
            field.type(typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            field.erase();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            field.endEdit();
        return true;
    }
}
