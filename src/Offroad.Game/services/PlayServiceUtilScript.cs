/*
 * Sends achievements, scores and screen requests to the platform's game services when signed in.
 * Otherwise it stores the request as an action name plus its id or score and calls connect; the
 * sign-in callback sets the shared flag and hands over to connected, which runs the stored request
 * and clears it. The static entry points work through the current instance and do nothing without
 * one.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Menu;
using Offroad.Game.Platform;

namespace Offroad.Game.Services;

/// <summary>
/// The gateway to the game services: signs the player in, reports each achievement once per device,
/// submits the star total and opens the services' screens from the menu's two buttons. A request made
/// while signed out starts a sign-in and waits for it; only the last such request waits.
/// </summary>
public sealed class PlayServiceUtilScript : UIElement
{
    public const string LEADERBOARD_NAME = "leaderboard_total_stars";
    public const string TIME_SCOPE = "all time";
    public const string ReportedPrefix = "achievement_reported_";

    /// <summary>
    /// One shared holder for the sign-in flag and the instance, so static callers and the component
    /// read the same state.
    /// </summary>
    private static Board board => Runtime.Current.Single(() => new Board());

    public static bool _isConnected { get => board.isConnected; private set => board.isConnected = value; }

    public static PlayServiceUtilScript? instance { get => board.instance; private set => board.instance = value; }

    public string afterConnectActionName { get; private set; } = "";

    public string currentAchievementIdToUnlock { get; private set; } = "";

    public string currentLeaderboardNameToSubmitScore { get; private set; } = "";

    public int currentLeaderboardScoreToSubmit { get; private set; }

    private static IGameServices services => GamePlatform.current.gameServices;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Uses the overload without an action, so this sign-in leaves a request that is already
        // waiting in place.
        if (services.available)
            connect();
    }

    public static bool isConnected() => _isConnected;

    public void connect(string action)
    {
        afterConnectActionName = action;
        connect();
    }

    /// <summary>
    /// The result arrives in the callback. On failure the stored request stays, and a later
    /// successful sign-in runs it unless another request has replaced it.
    /// </summary>
    public void connect() => services.signIn((success, error) =>
    {
        var log = Runtime.Current.Log;
        // Must be set before connected runs: reportAchievement and submitScore check this flag,
        // and while it is false they would start another sign-in instead of sending.
        _isConnected = success;
        if (!success)
        {
            log.Info("Sign-In Failed with error " + error);
            return;
        }

        connected();
        log.Info("Sign-In Successfully");
        log.Info("Local User Details : " + services.describePlayer());
    });

    public void connected()
    {
        // The action name alone picks the branch, so an id or score left from an earlier request
        // is not sent for a screen request. The two literal names must match those passed to
        // connect below.
        if (afterConnectActionName == "UnlockAchievement" && currentAchievementIdToUnlock != "")
            reportAchievement(currentAchievementIdToUnlock);
        else if (afterConnectActionName == "SubmitScore" && currentLeaderboardScoreToSubmit > 0)
            submitScore(currentLeaderboardScoreToSubmit);
        else if (afterConnectActionName == nameof(showLeaderBoard))
            showLeaderBoard();
        else if (afterConnectActionName == nameof(showAchievementsUI))
            showAchievementsUI();
        // Cleared only after the dispatch, which reads these fields; a later sign-in then does not
        // repeat the request.
        clearPending();
        NativeController.trackEvent("play_services_player_connected");
    }

    public static void reportAchievement(string achievementId)
    {
        // A non-zero stored flag means the service has already accepted this achievement on this
        // device.
        if (instance == null || Prefs.GetInt(ReportedPrefix + achievementId) != 0)
            return;
        if (_isConnected)
        {
            services.reportAchievement(achievementId, 100.0, success =>
            {
                // Marked only once the service confirms, so a failed report is sent again the next
                // time the achievement is reported.
                if (success)
                    Prefs.SetInt(ReportedPrefix + achievementId, 1);
            });
            NativeController.trackEvent("play_services_report_achievement");
            return;
        }

        // Clear first, then store, then connect: clearing later would wipe the new id, and the
        // callback needs the id in place when it runs.
        instance.clearPending();
        instance.currentAchievementIdToUnlock = achievementId;
        instance.connect("UnlockAchievement");
        NativeController.trackEvent("play_services_achievement_connect");
    }

    public static void submitScore(int score)
    {
        if (instance == null)
            return;
        if (_isConnected)
        {
            services.reportScore(LEADERBOARD_NAME, score);
            return;
        }

        instance.clearPending();
        instance.currentLeaderboardNameToSubmitScore = LEADERBOARD_NAME;
        instance.currentLeaderboardScoreToSubmit = score;
        instance.connect("SubmitScore");
        NativeController.trackEvent("play_services_submit_score_connect");
    }

    public override void notifyClickOnButton(string buttonName)
    {
        // Each button maps to its screen method, the name under which that method waits for a
        // sign-in, and its analytics event. The name has to be one that connected compares
        // against.
        var (show, action, clickEvent) = buttonName switch
        {
            "Leaderboard" => ((Action)showLeaderBoard, nameof(showLeaderBoard), "play_services_clicked_button_leaderboard"),
            "Achievements" => (showAchievementsUI, nameof(showAchievementsUI), "play_services_clicked_button_achievements"),
            _ => ((Action?)null, "", ""),
        };
        // A button of another owner returns here with the click left in place for its own handler.
        if (show == null)
            return;
        if (SoundEffects.instance is { } effects)
            effects.playSound(effects.buttonClick);
        if (_isConnected)
            show();
        else
            connect(action);
        NativeController.trackEvent(clickEvent);
        // Uses up the click, so that it is not handled a second time.
        InputManager.clickedButton = "";
    }

    public void showLeaderBoard()
    {
        services.showLeaderboard(LEADERBOARD_NAME, TIME_SCOPE, error =>
        {
            Runtime.Current.Log.Info("Leaderboard view dismissed.");
            Runtime.Current.Log.Info(error);
        });
        NativeController.trackEvent("play_services_show_leaderboard");
    }

    public void showLeaderBoardsUI() => showLeaderBoard();

    public void showAchievementsUI()
    {
        services.showAchievements(error =>
        {
            Runtime.Current.Log.Info("Achievements view dismissed.");
            // An empty error means there is nothing to report, so only the dismissal is logged.
            if (error != "")
                Runtime.Current.Log.Info(error);
        });
        NativeController.trackEvent("play_services_show_achievements");
    }

    private void clearPending()
    {
        afterConnectActionName = currentAchievementIdToUnlock = currentLeaderboardNameToSubmitScore = "";
        currentLeaderboardScoreToSubmit = 0;
    }

    private sealed class Board
    {
        public bool isConnected;
        public PlayServiceUtilScript? instance;
    }
}
