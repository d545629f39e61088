using Microsoft.Data.Sqlite;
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
/// Game services kept on this machine: the local profile signs in under the player's name, achievements and
/// best scores are rows in the services' own store. Without a store (it could not be opened) sign-in fails
/// with a reason, so the game stays signed out and plays on; a store that fails later is logged and skipped.
/// </summary>
public sealed class LocalGameServices(ServicesStore? store, Func<string> playerName) : IGameServices
{
    private Action<string>? onClose;

    public bool available => true;

    /// <summary>The screen a menu should draw now; <see cref="closeScreen"/> closes it.</summary>
    public ServicesScreen openScreen { get; private set; }

    /// <summary>The leaderboard the open leaderboard screen shows.</summary>
    public string openLeaderboard { get; private set; } = "";

    public string localPlayer => playerName();

    public void signIn(Action<bool, string> done)
    {
        if (store == null)
            done(false, "the local game-services store could not be opened");
        else
            done(true, "");
    }

    public string describePlayer() => "local player " + localPlayer;

    public void reportAchievement(string achievementId, double progress, Action<bool> done) =>
        done(progress >= 100 && attempt("record achievement " + achievementId, s => s.recordAchievement(achievementId)));

    /// <summary>A leaderboard keeps each player's best score.</summary>
    public void reportScore(string leaderboard, int score) =>
        attempt("record a score on " + leaderboard, s => s.recordScore(leaderboard, localPlayer, score));

    /// <summary>The local player's best on the leaderboard.</summary>
    public int bestScore(string leaderboard) =>
        attempt("read the best score on " + leaderboard, s => s.bestScore(leaderboard, localPlayer), 0);

    /// <summary>The leaderboard's first places, best first.</summary>
    public List<LeaderboardRow> leaderboardRows(string leaderboard, int count) =>
        attempt("read the leaderboard " + leaderboard, s => s.leaderboard(leaderboard, count), []);

    /// <summary>Whether an achievement is recorded in the store.</summary>
    public bool hasAchievement(string achievementId) =>
        attempt("read achievement " + achievementId, s => s.hasAchievement(achievementId), false);

    /// <summary>A local leaderboard keeps only each player's best ever, so every time scope shows the same.</summary>
    public void showLeaderboard(string leaderboard, string timeScope, Action<string> closed)
    {
        open(ServicesScreen.Leaderboard, closed);
        openLeaderboard = leaderboard;
    }

    public void showAchievements(Action<string> closed) => open(ServicesScreen.Achievements, closed);

    public void closeScreen()
    {
        var closed = onClose;
        (openScreen, openLeaderboard, onClose) = (ServicesScreen.None, "", null);
        closed?.Invoke("");
    }

    private void open(ServicesScreen screen, Action<string> closed)
    {
        // A screen asked for over another closes that one first, as a platform's own screens do.
        if (openScreen != ServicesScreen.None)
            closeScreen();
        (openScreen, onClose) = (screen, closed);
    }

    /// <summary>Whether the operation was done.</summary>
    private bool attempt(string what, Action<ServicesStore> operation) =>
        attempt(what, s =>
        {
            operation(s);
            return true;
        }, false);

    /// <summary>Runs an operation on the store; without one, or when the file fails it, play goes on with the fallback.</summary>
    private T attempt<T>(string what, Func<ServicesStore, T> operation, T fallback)
    {
        if (store == null)
            return fallback;
        try
        {
            return operation(store);
        }
        catch (SqliteException e)
        {
            Runtime.Current.Log.Error($"game services could not {what} ({e.Message})");
            return fallback;
        }
    }
}
