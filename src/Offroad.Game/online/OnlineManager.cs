using Offroad.Game.Play;

namespace Offroad.Game.Online;

/// <summary>The connection manager of the arena.</summary>
public static class OnlineManager
{
    /// <summary>Whether the current level is the online arena (exact, case-sensitive game type).</summary>
    public static bool isOnline() => GameManager.instance.currentLevel?.gameType == "online";
}
