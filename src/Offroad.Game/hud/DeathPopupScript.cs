using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Hud;

/// <summary>The death menu's reason line, filled in each time the menu is shown.</summary>
public sealed class DeathPopupScript : Behaviour
{
    public TextMesh? failureText { get; set; }

    protected override void OnEnable()
    {
        if (failureText != null)
            failureText.Text = GameManager.instance.failureReason;
    }
}
