using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Hud;

/// <summary>One entry of the flag list: the picture, its name, and a background tinted when it is the chosen one.</summary>
public sealed class FlagItemScript : Behaviour
{
    /// <summary>Items are tapped by name: this prefix and the flag's name.</summary>
    public const string namePrefix = "Flag ";

    public SpriteImage? image { get; set; }

    public TextMesh? text { get; set; }

    public MeshRenderer? backgroundImage { get; set; }

    public Color unselectedColor { get; set; } = new(0.2f, 0.22f, 0.28f, 0.8f);

    public Color selectedColor { get; set; } = new(1f, 0.75f, 0.1f, 0.95f);

    public Action<string>? onClickCallback { get; set; }

    public void init(Sprite sprite, Action<string> callback)
    {
        if (image != null)
            image.sprite = sprite;
        if (text != null)
            text.Text = sprite.Name;
        onClickCallback = callback;
        GameObject.Name = namePrefix + sprite.Name;
        if (sprite.Name == "Earth")
            moveToFirstPlace();
        tint(sprite.Name == PlayerModel.instance.flag ? selectedColor : unselectedColor);
    }

    public void select() => tint(selectedColor);

    public void unselect() => tint(unselectedColor);

    public void onClick()
    {
        onClickCallback?.Invoke(text?.Text ?? "");
        if (SoundEffects.instance is { } effects)
            effects.playSound(effects.buttonClick2);
        foreach (var item in Transform.Parent?.GameObject.GetComponentsInChildren<FlagItemScript>() ?? [])
            item.unselect();
        select();
    }

    protected override void Update()
    {
        if (InputManager.clickedButton == GameObject.Name)
            onClick();
    }

    /// <summary>Puts this item before its siblings: the others are taken out and put back after it, in their order.</summary>
    private void moveToFirstPlace()
    {
        if (Transform.Parent is not { } parent)
            return;
        foreach (var sibling in parent.Children.Where(c => c != Transform).ToList())
        {
            sibling.SetParent(null, worldPositionStays: false);
            sibling.SetParent(parent, worldPositionStays: false);
        }
    }

    private void tint(Color colour)
    {
        if (backgroundImage != null)
            backgroundImage.Material.Color = colour;
    }
}
