using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;
using Offroad.Game.Services;

namespace Offroad.Game.Hud.Settings;

/// <summary>One key or gamepad cell of the bindings table: its button, caption and panel.</summary>
public sealed record BindingCell(string control, BindingDevice device, TextMesh caption, Material panel);

/// <summary>The shown value of one option.</summary>
public sealed record OptionCell(SettingOption option, TextMesh value);

/// <summary>
/// The settings page: opens from its button, answers its own buttons, and binds the next key or gamepad button
/// pressed after a binding cell is clicked (Esc gives up). In a level the page's taps come through the input
/// manager; in the menu its buttons tell it themselves.
/// </summary>
public sealed class SettingsPageScript : UIElement
{
    public const string openButton = "OptionsButton";
    public const string backButton = "OptionsClose";
    public const string resetButton = "ResetBindings";
    public const string promptButton = "BindingPrompt";
    public const string keyCellPrefix = "BindKey_";
    public const string padCellPrefix = "BindPad_";
    public const string optionPrefix = "Option_";
    public const string downPrefix = "OptionDown_";
    public const string upPrefix = "OptionUp_";

    public static readonly Color conflictColour = new(0.8f, 0.22f, 0.2f, 0.95f);

    // A key still held when the binding is done must not press what lies behind the page, nor be read by the menu.
    private const float settleSeconds = 0.3f;

    // Values changed elsewhere (F11, the pause popup) show within this many frames.
    private const int refreshEveryFrames = 30;

    private static State state => Runtime.Current.Single(() => new State());

    private (string control, BindingDevice device)? waiting;
    private int waitFromFrame;
    private float settledAt = float.NegativeInfinity;
    private bool settling;

    /// <summary>Opens the next page to run, once: a picture of the page needs no click.</summary>
    public static bool openWhenShown
    {
        get => state.openWhenShown;
        set => state.openWhenShown = value;
    }

    public GameObject? page { get; set; }

    /// <summary>"Press a key…": covers the page while a binding waits, a click on it gives up.</summary>
    public GameObject? prompt { get; set; }

    public TextMesh? promptText { get; set; }

    /// <summary>In a level: clicks come as the input manager's tapped control.</summary>
    public bool takesLevelTaps { get; set; }

    /// <summary>What the awaited key would press behind the page (the pause popup's resume control): hidden meanwhile.</summary>
    public List<GameObject> hiddenWhileWaiting { get; } = [];

    public List<BindingCell> bindingCells { get; } = [];

    public List<OptionCell> optionCells { get; } = [];

    public bool isOpen => page is { ActiveSelf: true };

    /// <summary>The control and device whose key the page waits for, if any.</summary>
    public (string control, BindingDevice device)? awaited => waiting;

    protected override void Update()
    {
        if (takesLevelTaps && InputManager.clickedButton != "")
            notifyClickOnButton(InputManager.clickedButton);
        if (openWhenShown && !isOpen)
        {
            openWhenShown = false;
            open();
        }

        if (!isOpen)
            return;
        if (waiting is { } binding)
            listen(binding);
        else if (settling)
            settle();
        else if (Input.KeyDown != 0 && Input.KeyDown == KeyBindings.cancelKey)
            close();
        else if (Time.FrameCount % refreshEveryFrames == 0)
            refresh();
    }

    protected override void OnDisable() => close();

    public override void notifyClickOnButton(string buttonName)
    {
        if (buttonName == openButton)
        {
            click();
            open();
            return;
        }

        if (!isOpen || (waiting != null && buttonName != promptButton))
            return;
        if (!answer(buttonName))
            return;
        click();
        refresh();
    }

    public void open()
    {
        if (page == null)
            return;
        if (bindingCells.Count == 0)
            SettingsPage.bindingRows(page.Transform, this);
        page.SetActive(true);
        refresh();
    }

    /// <summary>Closes the page, giving up any wait.</summary>
    public void close()
    {
        waiting = null;
        endSettling();
        prompt?.SetActive(false);
        page?.SetActive(false);
    }

    private bool answer(string buttonName)
    {
        switch (buttonName)
        {
            case backButton:
                close();
                return true;
            case resetButton:
                KeyBindings.resetToDefaults();
                return true;
            case promptButton:
                stopWaiting();
                return true;
        }

        if (buttonName.StartsWith(keyCellPrefix, StringComparison.Ordinal))
            startWaiting(buttonName[keyCellPrefix.Length..], BindingDevice.Keyboard);
        else if (buttonName.StartsWith(padCellPrefix, StringComparison.Ordinal))
            startWaiting(buttonName[padCellPrefix.Length..], BindingDevice.Gamepad);
        else if (optionNamed(buttonName, optionPrefix) is { } option)
            option.change(1);
        else if (optionNamed(buttonName, downPrefix) is { } lower)
            lower.change(-1);
        else if (optionNamed(buttonName, upPrefix) is { } higher)
            higher.change(1);
        else
            return false;
        return true;
    }

    private SettingOption? optionNamed(string buttonName, string prefix) =>
        buttonName.StartsWith(prefix, StringComparison.Ordinal) ? optionCells.Find(c => c.option.id == buttonName[prefix.Length..])?.option : null;

    private void startWaiting(string control, BindingDevice device)
    {
        waiting = (control, device);
        settling = false;
        // A key that went down in the frame of the click (Enter on a focused cell) is not the one to bind.
        waitFromFrame = Time.FrameCount + 1;
        KeyBindings.listening = true;
        foreach (var hidden in hiddenWhileWaiting)
            hidden.SetActive(false);
        if (promptText != null)
            promptText.Text = (device == BindingDevice.Keyboard ? "PRESS A KEY FOR " : "PRESS A GAMEPAD BUTTON FOR ") + ControlTitles.of(control) + "\n(Esc to cancel)";
        prompt?.SetActive(true);
    }

    private void listen((string control, BindingDevice device) binding)
    {
        if (Time.FrameCount < waitFromFrame)
            return;
        var key = Input.KeyDown;
        if (key != 0 && key == KeyBindings.cancelKey)
        {
            stopWaiting();
            return;
        }

        var code = binding.device == BindingDevice.Keyboard ? key : Input.ButtonDown;
        if (code == 0)
            return;
        KeyBindings.rebind(binding.control, binding.device, code);
        click();
        stopWaiting();
    }

    private void stopWaiting()
    {
        waiting = null;
        prompt?.SetActive(false);
        settling = true;
        settledAt = Time.UnscaledNow + settleSeconds;
        refresh();
    }

    private void settle()
    {
        if (Time.UnscaledNow >= settledAt)
            endSettling();
    }

    private void endSettling()
    {
        if (!settling && !KeyBindings.listening)
            return;
        settling = false;
        KeyBindings.listening = false;
        foreach (var hidden in hiddenWhileWaiting)
            hidden.SetActive(true);
    }

    private void refresh()
    {
        foreach (var cell in bindingCells)
        {
            var awaitedHere = waiting == (cell.control, cell.device);
            cell.caption.Text = awaitedHere ? "..." : KeyBindings.caption(cell.control, cell.device);
            cell.panel.Color = awaitedHere ? OverlayParts.highlightColour
                : KeyBindings.conflictsOf(cell.control, cell.device).Any() ? conflictColour
                : OverlayParts.buttonColour;
        }

        foreach (var cell in optionCells)
            cell.value.Text = cell.option.value();
    }

    private static void click()
    {
        if (SoundEffects.instance is { } effects)
            effects.playSound(effects.buttonClick);
    }

    private sealed class State
    {
        public bool openWhenShown;
    }
}
