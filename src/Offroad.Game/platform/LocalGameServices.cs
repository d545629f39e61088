using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>Which of the services' own screens is open, if any.</summary>
public enum ServicesScreen
{
    None,
    Leaderboard,
    Achievements,
}

/// <summary>
/// Game services kept on this machine: the local profile signs in, achievements and best scores are
/// rows in the services' own store. Without a store (it could not be opened) sign-in fails with a
/// reason, so the game stays signed out and plays on.
/// </summary>
public sealed class LocalGameServices(IKeyValueStore? store, Func<string> playerName) : IGameServices
{
    private const string AchievementPrefix = "achievement/";
    private const string ScorePrefix = "score/";
    private Action<string>? onClose;

    public bool available => true;

    /// <summary>The screen a menu should draw now; <see cref="closeScreen"/> closes it.</summary>
    public ServicesScreen openScreen { get; private set; }

    public void signIn(Action<bool, string> done)
    {
        if (store == null)
            done(false, "the local game-services store could not be opened");
        else
            done(true, "");
    }

    public string describePlayer() => "local player " + playerName();

    public void reportAchievement(string achievementId, double progress, Action<bool> done)
    {
        if (store == null || progress < 100)
        {
            done(false);
            return;
        }

        store.SetInt(AchievementPrefix + achievementId, 1);
        done(true);
    }

    /// <summary>A leaderboard keeps the player's best score.</summary>
    public void reportScore(string leaderboard, int score)
    {
        if (store == null || score <= bestScore(leaderboard))
            return;
        store.SetInt(ScorePrefix + leaderboard, score);
    }

    public int bestScore(string leaderboard) => store?.GetInt(ScorePrefix + leaderboard) ?? 0;

    /// <summary>Whether an achievement is recorded in the store.</summary>
    public bool hasAchievement(string achievementId) => store?.GetInt(AchievementPrefix + achievementId) == 1;

    /// <summary>A local leaderboard holds one player's best, so every time scope shows the same.</summary>
    public void showLeaderboard(string leaderboard, string timeScope, Action<string> closed) => open(ServicesScreen.Leaderboard, closed);

    public void showAchievements(Action<string> closed) => open(ServicesScreen.Achievements, closed);

    public void closeScreen()
    {
        var closed = onClose;
        (openScreen, onClose) = (ServicesScreen.None, null);
        closed?.Invoke("");
    }

    private void open(ServicesScreen screen, Action<string> closed)
    {
        // A screen asked for over another closes that one first, as a platform's own screens do.
        if (openScreen != ServicesScreen.None)
            closeScreen();
        (openScreen, onClose) = (screen, closed);
    }
}
