using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Hud;

/// <summary>A line of a popup that tells the stars' targets when it opens: every star's on the pause menu, the time driven and the next star's after a win.</summary>
public sealed class StarTargetsText : Behaviour
{
    public bool afterWin { get; set; }

    protected override void OnEnable()
    {
        if (GetComponent<TextMesh>() is not { } text)
            return;
        var manager = GameManager.instance;
        var level = manager.getCurrentLevel();
        text.Text = afterWin
            ? StarTargets.afterWin(level, GameManager.gameTypeHandler?.calculateLevelStars() ?? 0, Time.Now - manager.gameStartTime)
            : StarTargets.describe(level);
    }
}
