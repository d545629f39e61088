/*
 * Assembles the popup from overlay parts and returns the script that runs it. The root starts
 * inactive and holds the backdrop, the tab and close buttons, and two sibling containers, one per
 * tab, which the script shows in turn. The nickname field's callback is linked last, because it
 * needs the finished script. Flag entries are made through a prefab whose factory is handed to the
 * flag list.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Hud;

/// <summary>Builds the settings popup, hidden: tabs, the nickname field, the sound switch and the flag list.</summary>
public static class SettingsPopup
{
    public const string nickFieldName = "NickInputField";

    /// <summary>
    /// Shared by an entry's tap area and its background, so the area that reacts is the area that
    /// is seen.
    /// </summary>
    private static readonly Vector2 itemSize = new(0.18f, 0.11f);

    public static SettingsPopupScript build(Transform parent, Vector3 localPosition)
    {
        var root = OverlayParts.group(parent, "SettingsPopup", localPosition, active: false);
        OverlayParts.backdrop(root.Transform, new Vector2(1f, 0.74f), behind: 0.5f, blocksTouches: true, new Color(0.1f, 0.12f, 0.18f, 0.95f));
        OverlayParts.button(root.Transform, SettingsPopupScript.settingsTabButton, new(-0.2f, 0.3f), new(0.3f, 0.08f), "SETTINGS");
        OverlayParts.button(root.Transform, SettingsPopupScript.flagsTabButton, new(0.2f, 0.3f), new(0.3f, 0.08f), "FLAGS");
        OverlayParts.button(root.Transform, SettingsPopupScript.closeButton, new(0.44f, 0.31f), new(0.08f, 0.08f), "X", new Color(0.7f, 0.2f, 0.2f, 0.9f));

        var settings = OverlayParts.group(root.Transform, "SettingsContainer", Vector3.Zero);
        OverlayParts.label(settings.Transform, "NickLabel", new(-0.32f, 0.12f), 0.035f, "NICKNAME");
        // The field is a button with no caption: a tap on it reports this name, which the text
        // field component on the same object waits for to begin an edit.
        var field = OverlayParts.button(settings.Transform, nickFieldName, new(0.1f, 0.12f), new(0.5f, 0.08f), "", new Color(0.9f, 0.9f, 0.92f, 0.95f));
        // Relies on the button carrying its text mesh on the same object; without one the next
        // line would fail.
        var fieldText = field.GetComponent<TextMesh>()!;
        fieldText.Color = Color.Black;
        OverlayParts.label(settings.Transform, "NickHelp", new(0.1f, 0.055f), 0.02f, "tap to edit, Enter to keep", new Color(0.8f, 0.8f, 0.85f));
        OverlayParts.label(settings.Transform, "SoundLabel", new(-0.32f, -0.06f), 0.035f, "SOUND");
        var mute = OverlayParts.button(settings.Transform, SettingsPopupScript.muteButton, new(-0.08f, -0.06f), new(0.11f, 0.11f), "");
        // Stands slightly in front of its button. No sprite is set here, so nothing is drawn until
        // the script's showMuteState assigns one.
        var muteImage = OverlayParts.group(mute.Transform, "MuteImage", new Vector3(0, 0, -0.01f)).AddComponent(new SpriteImage { size = new(0.08f, 0.08f) });

        var flagList = OverlayParts.group(root.Transform, "FlagList", new Vector3(0, 0.13f, 0), active: false);
        var content = OverlayParts.group(flagList.Transform, "Content", Vector3.Zero);
        var list = flagList.AddComponent(new FlagListScript { content = content.Transform, flagItemExample = new Prefab("FlagItem", flagItem) });

        // Types into the button's own text mesh, so the nickname appears where a caption would.
        var nickInput = field.AddComponent(new TextInputField { textMesh = fieldText });
        var popup = root.AddComponent(new SettingsPopupScript
        {
            flagListScript = list,
            settingsContainer = settings,
            settingsTab = tabHighlight(root, "SettingsTabHighlight", -0.2f),
            flagsTab = tabHighlight(root, "FlagsTabHighlight", 0.2f),
            nickInputField = nickInput,
            muteImage = muteImage,
            mutedSprite = SoundIcons.muted(),
            unmutedSprite = SoundIcons.unmuted(),
        });
        // Hiding the field also ends an edit, so a name typed just before the popup closes is
        // cleaned and stored as well.
        nickInput.onEndEdit = popup.onChangeName;
        return popup;
    }

    /// <summary>
    /// A thin bar just under a tab button: the buttons end at y = 0.3 - 0.04 = 0.26 and the bar's
    /// top edge is at 0.25 + 0.006 = 0.256. The x passed in must equal that of the tab's button, or
    /// the bar marks the wrong place.
    /// </summary>
    private static GameObject tabHighlight(GameObject root, string name, float x) =>
        OverlayParts.picture(root.Transform, name, ControlPictures.panel(new Vector2(0.3f, 0.012f)), OverlayParts.highlightColour, new Vector3(x, 0.25f, -0.001f));

    /// <summary>One flag entry: a tappable tinted background, the picture, and the name under it.</summary>
    private static GameObject flagItem()
    {
        var item = new GameObject("FlagItem") { Layer = OverlayParts.uiLayer };
        // Covers the whole entry, so a tap on the picture or the name counts as well as one on the
        // background.
        item.AddComponent<BoxCollider>().Size = new Vector3(itemSize.X, itemSize.Y, 0.02f);
        var background = OverlayParts.picture(item.Transform, "Background", ControlPictures.panel(itemSize), Color.White, Vector3.Zero);
        var image = OverlayParts.group(item.Transform, "Image", new Vector3(0, 0.012f, -0.01f)).AddComponent(new SpriteImage { size = new(0.09f, 0.06f) });
        var text = OverlayParts.label(item.Transform, "Name", new(0, -0.04f), 0.02f);
        item.AddComponent(new FlagItemScript { image = image, text = text, backgroundImage = background.GetComponent<MeshRenderer>() });
        return item;
    }
}
