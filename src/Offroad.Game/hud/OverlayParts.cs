using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Hud;

/// <summary>What the in-level overlays are made of: groups, backdrops, buttons, labels and pictures on the interface layer.</summary>
internal static class OverlayParts
{
    public static readonly Color backdropColour = new(0.06f, 0.07f, 0.1f, 0.82f);
    public static readonly Color buttonColour = new(0.22f, 0.45f, 0.75f, 0.9f);
    public static readonly Color highlightColour = new(1f, 0.8f, 0.15f, 0.9f);

    public static int uiLayer => Layers.NameToLayer("UI");

    public static GameObject group(Transform parent, string name, Vector3 localPosition, bool active = true)
    {
        var group = new GameObject(name) { Layer = uiLayer };
        group.Transform.SetParent(parent, worldPositionStays: false);
        group.Transform.LocalPosition = localPosition;
        group.SetActive(active);
        return group;
    }

    /// <summary>
    /// A panel behind a menu's buttons; one that blocks touches keeps them from what lies further back.
    /// Interface pictures are stacked by their distance from the camera, so a backdrop stands well behind
    /// its menu: farther than the menu's farthest corner. A menu with a backdrop is a layer of its own,
    /// drawn whole over what lies behind it and under what lies in front, however deep its backdrop.
    /// </summary>
    public static GameObject backdrop(Transform parent, Vector2 size, float behind, bool blocksTouches, Color? colour = null)
    {
        if (parent.GameObject.GetComponent<InterfaceLayer>() == null)
            parent.GameObject.AddComponent<InterfaceLayer>();
        var panel = picture(parent, parent.GameObject.Name + "Backdrop", ControlPictures.panel(size), colour ?? backdropColour, new Vector3(0, 0, behind));
        if (blocksTouches)
            panel.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.02f);
        return panel;
    }

    /// <summary>A control known by its name: a collider, a panel and a caption.</summary>
    public static GameObject button(Transform parent, string name, Vector2 localPosition, Vector2 size, string caption, Color? colour = null)
    {
        var button = group(parent, name, new Vector3(localPosition, 0));
        button.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.02f);
        picture(button.Transform, name + "Picture", ControlPictures.panel(size), colour ?? buttonColour, Vector3.Zero);
        button.AddComponent(new TextMesh { Text = caption, Color = Color.White, CharacterSize = Math.Min(0.04f, size.Y * 0.45f) });
        return button;
    }

    public static TextMesh label(Transform parent, string name, Vector2 localPosition, float size, string text = "", Color? colour = null)
    {
        var label = group(parent, name, new Vector3(localPosition, -0.001f));
        return label.AddComponent(new TextMesh { Text = text, Color = colour ?? Color.White, CharacterSize = size });
    }

    /// <summary>A flat picture; all of them are drawn as see-through, so the interface stacks them far to near.</summary>
    public static GameObject picture(Transform parent, string name, Mesh mesh, Color colour, Vector3 localPosition)
    {
        var picture = group(parent, name, localPosition);
        picture.AddComponent(new MeshFilter { Mesh = mesh });
        picture.AddComponent(new MeshRenderer { Material = new Material { Color = colour, Transparent = true } });
        return picture;
    }
}
