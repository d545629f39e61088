using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Services;

/// <summary>Builds the mute widget with its two buttons in front of the interface camera, where the input pass taps them.</summary>
public static class MuteUnmuteButtons
{
    // Wide enough for its caption: "SOUND OFF" at the caption's size.
    private static readonly Vector2 size = new(0.22f, 0.08f);
    private static readonly Color panelColour = new(0.1f, 0.1f, 0.12f, 0.45f);

    /// <summary>
    /// Both buttons stand at one place, held there from a screen corner (<paramref name="anchor"/>, 0…1) by an offset
    /// in screen heights, as the driving controls are; only one of them shows at a time.
    /// </summary>
    public static MuteUnmuteWidget build(GameObject uiCamera, Vector2 anchor, Vector2 offset)
    {
        var widget = new GameObject("MuteUnmuteWidget") { Layer = Layers.NameToLayer("UI") };
        widget.Transform.SetParent(uiCamera.Transform, worldPositionStays: false);
        var camera = uiCamera.GetComponent<Camera>();
        var muteButton = button(widget, MuteUnmuteWidget.muteButtonName, "SOUND ON", camera, anchor, offset);
        var unmuteButton = button(widget, MuteUnmuteWidget.unmuteButtonName, "SOUND OFF", camera, anchor, offset);
        return widget.AddComponent(new MuteUnmuteWidget { muteButton = muteButton, unmuteButton = unmuteButton });
    }

    private static GameObject button(GameObject widget, string name, string label, Camera? camera, Vector2 anchor, Vector2 offset)
    {
        var button = new GameObject(name) { Layer = widget.Layer };
        button.Transform.SetParent(widget.Transform, worldPositionStays: false);
        button.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.02f);
        var placement = button.AddComponent<ScreenAnchor>();
        placement.anchor = anchor;
        placement.offset = offset;
        placement.camera = camera;
        placement.place();
        button.AddComponent(new TextMesh { Text = label, Color = Color.White, CharacterSize = 0.03f, MaxWidth = size.X * 0.9f });

        var picture = new GameObject(name + "Picture") { Layer = widget.Layer };
        picture.Transform.SetParent(button.Transform, worldPositionStays: false);
        ControlPictures.show(picture, ControlPictures.panel(size), panelColour);
        return button;
    }
}
