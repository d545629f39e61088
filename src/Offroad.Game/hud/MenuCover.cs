using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>Hides a menu's content while another overlay lies over it, so that the two never show or take taps mixed.</summary>
public sealed class MenuCover : Behaviour
{
    public GameObject? content { get; set; }

    /// <summary>The overlays that cover the menu when shown.</summary>
    public List<GameObject> covers { get; } = [];

    protected override void LateUpdate()
    {
        var uncovered = !covers.Any(c => c.ActiveInHierarchy);
        if (content != null && content.ActiveSelf != uncovered)
            content.SetActive(uncovered);
    }
}
