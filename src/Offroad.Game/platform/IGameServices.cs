namespace Offroad.Game.Platform;

/// <summary>The platform's game services: sign-in, achievements, a leaderboard and their screens.</summary>
public interface IGameServices
{
    /// <summary>False where there are no services: no sign-in is tried at start.</summary>
    bool available { get; }

    /// <summary>Signs the local player in; the completion gets success and an error text.</summary>
    void signIn(Action<bool, string> done);

    string describePlayer();

    /// <summary>Reports progress (percent) of an achievement; the completion says whether it was recorded.</summary>
    void reportAchievement(string achievementId, double progress, Action<bool> done);

    void reportScore(string leaderboard, int score);

    /// <summary>Opens the leaderboard screen over a time scope; the callback runs when it closes, with an error text.</summary>
    void showLeaderboard(string leaderboard, string timeScope, Action<string> closed);

    void showAchievements(Action<string> closed);
}
