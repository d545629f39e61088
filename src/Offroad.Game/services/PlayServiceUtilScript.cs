namespace Offroad.Game.Services;

/// <summary>
/// The gateway to game services. Sign-in, the pending request and the screens come with the menus;
/// until a menu scene carries the component, reports have nowhere to go and are dropped.
/// </summary>
public static class PlayServiceUtilScript
{
    public static void reportAchievement(string achievementId)
    {
    }

    public static void submitScore(int score)
    {
    }
}
