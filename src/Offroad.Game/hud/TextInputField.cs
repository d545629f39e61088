using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Hud;

/// <summary>
/// A one-line text field: a tap on it (by its name) starts editing, the keyboard layer types into the
/// field being edited, and Enter, a tap elsewhere or hiding the field ends the edit.
/// </summary>
public sealed class TextInputField : Behaviour
{
    private const string caret = "_";

    private static Focus focus => Runtime.Current.Single(() => new Focus());

    /// <summary>The field being edited, where typed characters go; none when no field is.</summary>
    public static TextInputField? focused => focus.editing is { IsAlive: true, isFocused: true } editing ? editing : null;

    public string text
    {
        get;
        set
        {
            field = value;
            show();
        }
    } = "";

    public bool isFocused { get; private set; }

    public TextMesh? textMesh { get; set; }

    /// <summary>Called with the field's text once an edit ends.</summary>
    public Action? onEndEdit { get; set; }

    public void beginEdit()
    {
        if (focused is { } other && other != this)
            other.endEdit();
        isFocused = true;
        focus.editing = this;
        show();
    }

    public void type(string characters)
    {
        if (isFocused)
            text += characters;
    }

    /// <summary>Removes the last character, as the backspace key does.</summary>
    public void erase()
    {
        if (isFocused && text.Length > 0)
            text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
    }

    public void endEdit()
    {
        if (!isFocused)
            return;
        isFocused = false;
        show();
        onEndEdit?.Invoke();
    }

    protected override void Update()
    {
        var clicked = InputManager.clickedButton;
        if (clicked == GameObject.Name && !isFocused)
            beginEdit();
        else if (clicked != "" && clicked != GameObject.Name)
            endEdit();
    }

    protected override void OnDisable() => endEdit();

    private void show()
    {
        if (textMesh != null)
            textMesh.Text = isFocused ? text + caret : text;
    }

    private sealed class Focus
    {
        public TextInputField? editing;
    }
}
