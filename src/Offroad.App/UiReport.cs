/*
 * Describes the running scene as JSON lines for a test to read. Look, called from the main loop's
 * callback, has Gather build a fresh UiState, serialises it and writes it only when the text
 * differs from the line before. That comparison needs equal states to give equal text, so the maps
 * are sorted by ordinal key and positions are whole pixels.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.App;

/// <summary>
/// For tests that click through the real window: one JSON line whenever what can be tapped changes — the
/// scene, where each control stands on the window (pixels from its top-left corner), the menu's titles,
/// the level icons as shown, the box of each display widget on the window, and of each driving control's
/// picture and caption.
/// </summary>
internal sealed class UiReport(TextWriter output)
{
    /// <summary>
    /// Names of the objects that hold the texts, not the texts themselves; Gather uses them as the
    /// keys of its texts map.
    /// </summary>
    private static readonly HashSet<string> ReportedTexts = ["Title", "TotalStarsText", "SelectedTitle", "LoadingInnerTitle", "LoadingDescription"];

    // The display's widgets by the objects that hold them.
    private static readonly (string Widget, string Object)[] Widgets =
        [("clock", "Timer"), ("counter", "CheckpointsInfo"), ("speedometer", "Speedometer"), ("health", "HealthProgress")];

    // The group the popups hide and show the driving controls by.
    private const string DrivingControls = "InputUI";

    private readonly WidgetBounds bounds = new();
    /// <summary>
    /// The line written last, kept whole so that one comparison covers all reported fields.
    /// </summary>
    private string last = "";

    /// <summary>
    /// Compares the serialised text because record equality would compare the dictionaries by
    /// reference, and two fresh states would then never be equal.
    /// </summary>
    public void Look(Runtime runtime)
    {
        var line = JsonSerializer.Serialize(Gather(runtime), UiStateJson.Default.UiState);
        if (line == last)
            return;
        last = line;
        output.WriteLine(line);
        // Without the flush a line could sit in the writer's buffer while the test waits for it.
        output.Flush();
    }

    /// <summary>
    /// Copes with a missing interface camera: widgets, controls and captions then stay empty, and
    /// only colliders seen by the main camera can be reported as buttons.
    /// </summary>
    private UiState Gather(Runtime runtime)
    {
        var ui = GameObject.Find(ControlNames.uiCamera)?.GetComponent<Camera>();
        var main = Camera.Main;
        var buttons = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var collider in GameObject.FindAll<Collider>())
        {
            var target = collider.GameObject;
            // A collider belongs to the interface when it shares the layer of the interface
            // camera's own object.
            var onInterface = ui != null && target.Layer == ui.GameObject.Layer;
            if (!target.ActiveInHierarchy || target.Name.EndsWith("Backdrop", StringComparison.Ordinal))
                continue;
            // Outside the interface layer a collider counts only if it carries a UIElement, which
            // keeps the other colliders of the scene out of the buttons.
            if (!onInterface && target.GetComponent<UIElement>() == null)
                continue;
            // Projects with the camera that matches the object's layer, and leaves the object out
            // when that camera does not exist.
            if ((onInterface ? ui : main) is not { } camera)
                continue;
            var point = camera.WorldToScreenPoint(target.Transform.Position);
            // Screen points count Y from the bottom, the report from the top: at a height of 720,
            // Y 700 becomes 20. Two objects with the same path share one key, and the later one
            // wins.
            buttons[PathOf(target)] = [(int)MathF.Round(point.X), (int)MathF.Round(Screen.Height - point.Y)];
        }

        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var text in GameObject.FindAll<TextMesh>().Where(t => t.GameObject.ActiveInHierarchy && ReportedTexts.Contains(t.GameObject.Name)))
            texts[text.GameObject.Name] = text.Text;

        var icons = new SortedDictionary<string, IconState>(StringComparer.Ordinal);
        // Stars are counted by their own active flag. An icon without a lock object is reported as
        // unlocked.
        foreach (var icon in GameObject.FindAll<MissionObjectScript>().Where(m => m.GameObject.ActiveInHierarchy && m.iconTitle != null))
            icons[icon.GameObject.Name] = new IconState(icon.iconTitle!.Text, icon.stars.Count(s => s.ActiveSelf), icon.lockIcon?.ActiveSelf == true);

        var widgets = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var (widget, name) in Widgets)
        {
            // A widget that is not found or has no box is left out of the map, so its coming or
            // going changes the line.
            if (ui != null && ui.Transform.Find(name) is { } holder && bounds.Of(holder.GameObject, ui) is { } box)
                widgets[widget] = box;
        }

        var (controls, captions) = (new SortedDictionary<string, int[]>(StringComparer.Ordinal), new SortedDictionary<string, int[]>(StringComparer.Ordinal));
        if (ui?.Transform.Find(DrivingControls) is { } driving)
        {
            foreach (var collider in driving.GameObject.GetComponentsInChildren<Collider>())
            {
                var control = collider.GameObject;
                // Picture and caption are measured apart, so a control with only one of them
                // appears in only one of the maps.
                if (bounds.Of(control, ui, WidgetBounds.Parts.Pictures) is { } picture)
                    controls[control.Name] = picture;
                if (bounds.Of(control, ui, WidgetBounds.Parts.Texts) is { } caption)
                    captions[control.Name] = caption;
            }
        }

        var manager = GameManager.instance;
        // Won needs both flags: isWin alone does not count until the game is finished.
        return new UiState(runtime.Scenes.ActiveSceneName, buttons, texts, icons, widgets, controls, captions, GameObject.Find("WinMenu") != null, manager.isGameFinished && manager.isWin);
    }

    /// <summary>
    /// Takes in one parent only: c under b under a gives "b/c". A root object gives its bare name.
    /// </summary>
    private static string PathOf(GameObject target) =>
        target.Transform.Parent is { } parent ? parent.GameObject.Name + "/" + target.Name : target.Name;

    internal sealed record IconState(string Title, int Stars, bool Locked);

    /// <summary>
    /// The parameter names become the JSON keys in camel case, WinMenu as winMenu, so renaming one
    /// changes what the tests read. The naming policy covers properties only; dictionary keys keep
    /// the objects' names as they are.
    /// </summary>
    internal sealed record UiState(string Scene, SortedDictionary<string, int[]> Buttons, SortedDictionary<string, string> Texts,
        SortedDictionary<string, IconState> Icons, SortedDictionary<string, int[]> Widgets, SortedDictionary<string, int[]> Controls,
        SortedDictionary<string, int[]> Captions, bool WinMenu, bool Won);
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(UiReport.UiState))]
internal sealed partial class UiStateJson : JsonSerializerContext;
