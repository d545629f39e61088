namespace Offroad.Game.Menu;

/// <summary>A menu button: a tap on it tells the element that handles it the button's own name.</summary>
public sealed class MenuButton : UIElement
{
    public UIElement? notifyObject { get; set; }

    public override void Click() => notifyObject?.notifyClickOnButton(GameObject.Name);
}
