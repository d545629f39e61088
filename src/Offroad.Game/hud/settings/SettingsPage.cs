using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;

namespace Offroad.Game.Hud.Settings;

/// <summary>
/// Builds the settings page, hidden: the key and gamepad binding of every control on the left with a reset, the
/// window, frame rate, sound and driving options on the right, and the way back. The page covers what lies
/// behind it and takes every tap while open.
/// </summary>
public static class SettingsPage
{
    public const string pageName = "SettingsPage";

    private const float rowStep = 0.062f;
    private const float topRow = 0.29f;
    private const float captionSize = 0.022f;

    private static readonly Vector2 pageSize = new(1.3f, 0.94f);
    private static readonly Vector2 cell = new(0.18f, 0.05f);
    private static readonly Vector2 value = new(0.24f, 0.05f);
    private static readonly Vector2 stepper = new(0.05f, 0.05f);
    private static readonly Color headingColour = new(0.8f, 0.82f, 0.88f);
    private static readonly Color labelColour = new(0.92f, 0.93f, 0.96f);
    private static readonly Color valuePanelColour = new(0.16f, 0.2f, 0.28f, 0.95f);

    /// <summary>
    /// The page under <paramref name="parent"/>, held to the middle of the interface camera at the size the
    /// window's shape allows; in a level its taps come through the input manager.
    /// </summary>
    public static SettingsPageScript build(Transform parent, Vector3 localPosition, Camera uiCamera, bool inLevel)
    {
        var holder = OverlayParts.group(parent, "SettingsPageHolder", localPosition);
        var script = holder.AddComponent(new SettingsPageScript { takesLevelTaps = inLevel });
        var page = OverlayParts.group(holder.Transform, pageName, Vector3.Zero, active: false);
        script.page = page;
        var at = page.Transform;
        OverlayParts.backdrop(at, pageSize, behind: 0.1f, blocksTouches: true, new Color(0.1f, 0.12f, 0.18f, 0.97f));
        // Taller than the window, so it still dims all of it when the page shrinks to a narrow one.
        OverlayParts.backdrop(at, new Vector2(4f, 2.5f), behind: 0.2f, blocksTouches: true, new Color(0.02f, 0.03f, 0.05f, 0.6f));
        PopupMenus.centred(page, uiCamera);
        OverlayParts.label(at, "OptionsTitle", new(0, 0.41f), 0.05f, "OPTIONS");
        heading(at, "ControlHeading", new(-0.5f, topRow + rowStep), "CONTROL");
        heading(at, "KeyboardHeading", new(-0.27f, topRow + rowStep), "KEYBOARD");
        heading(at, "GamepadHeading", new(-0.08f, topRow + rowStep), "GAMEPAD");
        options(at, script);
        button(at, SettingsPageScript.resetButton, new(-0.32f, -0.41f), new(0.3f, 0.06f), "RESET KEYS", script);
        button(at, SettingsPageScript.backButton, new(0.32f, -0.41f), new(0.3f, 0.06f), "< BACK", script);
        prompt(at, script);
        return script;
    }

    /// <summary>The menu's way to the page: a button under the sound switch, held to the top right corner at any window shape.</summary>
    public static void menuButton(GameObject mainPage, Camera uiCamera, SettingsPageScript script)
    {
        // The sound switch's size and caption, so the two read as a pair.
        var opener = button(mainPage.Transform, SettingsPageScript.openButton, Vector2.Zero, new(0.22f, 0.08f), "OPTIONS", script);
        opener.GetComponent<TextMesh>()!.CharacterSize = 0.03f;
        var placement = opener.AddComponent<ScreenAnchor>();
        placement.anchor = new Vector2(1, 1);
        placement.offset = new Vector2(-0.12f, -0.165f);
        placement.depth = 1f;
        placement.camera = uiCamera;
        placement.place();
    }

    /// <summary>
    /// A row per control as the device layer installed them; the page adds them when it first opens, since the
    /// first scene of a run is built before the devices are first read.
    /// </summary>
    public static void bindingRows(Transform page, SettingsPageScript script)
    {
        var y = topRow;
        foreach (var control in KeyBindings.controls)
        {
            label(page, "Title_" + control, new(-0.5f, y), ControlTitles.of(control));
            script.bindingCells.Add(bindingCell(page, control, BindingDevice.Keyboard, new(-0.27f, y), script));
            script.bindingCells.Add(bindingCell(page, control, BindingDevice.Gamepad, new(-0.08f, y), script));
            y -= rowStep;
        }
    }

    private static BindingCell bindingCell(Transform page, string control, BindingDevice device, Vector2 at, SettingsPageScript script)
    {
        var prefix = device == BindingDevice.Keyboard ? SettingsPageScript.keyCellPrefix : SettingsPageScript.padCellPrefix;
        var name = prefix + control;
        var cellButton = button(page, name, at, cell, "", script);
        var panel = cellButton.Transform.Find(name + "Picture")!.GameObject.GetComponent<MeshRenderer>()!.Material;
        return new BindingCell(control, device, cellButton.GetComponent<TextMesh>()!, panel);
    }

    private static void options(Transform page, SettingsPageScript script)
    {
        heading(page, "OptionsHeading", new(0.34f, topRow + rowStep), "DISPLAY, SOUND AND DRIVING");
        var y = topRow;
        foreach (var option in SettingOption.all)
        {
            label(page, "Label_" + option.id, new(0.19f, y), option.label);
            script.optionCells.Add(new OptionCell(option, option.stepped ? stepped(page, option, y, script) : button(page, SettingsPageScript.optionPrefix + option.id, new(0.5f, y), value, "", script).GetComponent<TextMesh>()!));
            y -= rowStep;
        }
    }

    /// <summary>− and + either side of the value.</summary>
    private static TextMesh stepped(Transform page, SettingOption option, float y, SettingsPageScript script)
    {
        button(page, SettingsPageScript.downPrefix + option.id, new(0.405f, y), stepper, "-", script);
        button(page, SettingsPageScript.upPrefix + option.id, new(0.595f, y), stepper, "+", script);
        OverlayParts.picture(page, "Panel_" + option.id, ControlPictures.panel(new Vector2(value.X - (2 * stepper.X) - 0.02f, value.Y)), valuePanelColour, new Vector3(0.5f, y, 0.001f));
        return OverlayParts.label(page, "Value_" + option.id, new(0.5f, y), captionSize);
    }

    private static void prompt(Transform page, SettingsPageScript script)
    {
        var prompt = OverlayParts.group(page, SettingsPageScript.promptButton, new Vector3(0, 0, -0.05f), active: false);
        // The whole page: a click anywhere gives up, and nothing under it is pressed.
        prompt.AddComponent<BoxCollider>().Size = new Vector3(pageSize.X, pageSize.Y, 0.02f);
        prompt.AddComponent(new MenuButton { notifyObject = script });
        OverlayParts.picture(prompt.Transform, "Dim", ControlPictures.panel(pageSize), new Color(0.02f, 0.03f, 0.05f, 0.55f), new Vector3(0, 0, 0.02f));
        OverlayParts.picture(prompt.Transform, "Plate", ControlPictures.panel(new Vector2(0.8f, 0.2f)), HudLook.plate, new Vector3(0, 0, 0.01f));
        script.prompt = prompt;
        script.promptText = OverlayParts.label(prompt.Transform, "PromptText", Vector2.Zero, 0.032f, "", OverlayParts.highlightColour);
        script.promptText.MaxWidth = 0.76f;
    }

    private static GameObject button(Transform page, string name, Vector2 at, Vector2 size, string caption, SettingsPageScript script)
    {
        var made = OverlayParts.button(page, name, at, size, caption);
        var text = made.GetComponent<TextMesh>()!;
        text.CharacterSize = Math.Min(text.CharacterSize, captionSize + 0.004f);
        text.MaxWidth = size.X * 0.92f;
        made.AddComponent(new MenuButton { notifyObject = script });
        return made;
    }

    private static void heading(Transform page, string name, Vector2 at, string text) =>
        OverlayParts.label(page, name, at, 0.02f, text, headingColour);

    private static void label(Transform page, string name, Vector2 at, string text) =>
        OverlayParts.label(page, name, at, captionSize, text, labelColour).MaxWidth = 0.28f;
}
