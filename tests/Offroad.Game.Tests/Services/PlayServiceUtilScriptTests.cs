/*
 * Checks how PlayServiceUtilScript handles requests made before, during and after sign-in. The
 * constructor puts a fake service on the current platform, adds the script and lets its first
 * sign-in fail, so each test begins signed out. A request then starts a new sign-in, which the
 * test completes through finishSignIn, and the outcome is read from the fake's lists, the stored
 * flags and the analytics events. Two tests swap in the local services, whose sign-in answers at
 * once.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Platform;
using Offroad.Game.Services;
using Xunit;

namespace Offroad.Game.Tests.Services;

public sealed class PlayServiceUtilScriptTests : IDisposable
{
    private readonly GameRun run = new();
    private readonly SlowServices services = new();

    public PlayServiceUtilScriptTests()
    {
        // The run has to exist first, as its platform is the one changed here, and the fake must
        // be in place before the script's first frame asks for a sign-in.
        GamePlatform.current.gameServices = services;
        new GameObject("PlayServices").AddComponent<PlayServiceUtilScript>();
        // The first frame starts the sign-in every copy tries; it fails, so the player is signed out.
        run.Host.Step();
        // Empties the waiting list, so the sign-ins a test counts are its own.
        services.finishSignIn(false, "offline");
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void While_signed_out_only_the_last_request_is_carried_out_after_sign_in()
    {
        PlayServiceUtilScript.reportAchievement("achievement_honda_crv");
        PlayServiceUtilScript.submitScore(15);
        PlayServiceUtilScript.reportAchievement("achievement_professional");

        // Each request asked for a sign-in of its own, but a later request replaces the one
        // waiting. Completing all three carries out the last achievement once and drops the first
        // achievement and the score.
        Assert.Equal(3, services.pendingSignIns.Count);
        services.finishSignIn(true, "");

        Assert.Equal(["achievement_professional"], services.reported);
        Assert.Empty(services.scores);
        Assert.Equal(1, Prefs.GetInt(PlayServiceUtilScript.ReportedPrefix + "achievement_professional"));
        Assert.Contains("play_services_player_connected", run.Analytics.events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_achievement_reported_before_is_never_reported_again(bool signedIn)
    {
        if (signedIn)
        {
            PlayServiceUtilScript.instance!.connect();
            services.finishSignIn(true, "");
        }

        // Set after the optional sign-in, so the flag alone stops the report. No sign-in is
        // waiting afterwards either, so the flag is looked at before a signed-out player is asked
        // to connect.
        Prefs.SetInt(PlayServiceUtilScript.ReportedPrefix + "achievement_champion", 1);
        var eventsBefore = run.Analytics.events.Count;

        PlayServiceUtilScript.reportAchievement("achievement_champion");

        Assert.Empty(services.reported);
        Assert.Empty(services.pendingSignIns);
        Assert.Equal(eventsBefore, run.Analytics.events.Count);
    }

    [Fact]
    public void Leaderboard_pressed_while_signed_out_opens_after_the_sign_in()
    {
        PlayServiceUtilScript.instance!.notifyClickOnButton("Leaderboard");

        Assert.Equal("play_services_clicked_button_leaderboard", run.Analytics.events[^1]);
        // The press is logged straight away, but the board has to wait for the sign-in.
        Assert.Null(services.shown);
        services.finishSignIn(true, "");
        Assert.Equal(PlayServiceUtilScript.LEADERBOARD_NAME, services.shown);
        Assert.Contains("play_services_show_leaderboard", run.Analytics.events);
    }

    [Fact]
    public void Another_button_changes_nothing()
    {
        // Set by hand to show that a button the script does not own is left for others to handle.
        InputManager.clickedButton = "Next";
        var eventsBefore = run.Analytics.events.Count;

        PlayServiceUtilScript.instance!.notifyClickOnButton("Next");

        Assert.Equal("Next", InputManager.clickedButton);
        Assert.Empty(services.pendingSignIns);
        Assert.Equal(eventsBefore, run.Analytics.events.Count);
    }

    [Fact]
    public void Local_services_without_a_store_leave_the_player_signed_out_and_say_why()
    {
        // A null store is accepted here and turns up later as a failed sign-in with a reason.
        GamePlatform.current.gameServices = new LocalGameServices(null, () => "player");

        PlayServiceUtilScript.instance!.connect();

        Assert.False(PlayServiceUtilScript.isConnected());
        Assert.Contains(run.LogLines.Messages, m => m == "Sign-In Failed with error the local game-services store could not be opened");
    }

    [Fact]
    public void Local_services_record_achievements_and_the_best_score()
    {
        using var store = ServicesStore.InMemory();
        var local = new LocalGameServices(store, () => "player");
        GamePlatform.current.gameServices = local;
        PlayServiceUtilScript.instance!.connect();

        PlayServiceUtilScript.reportAchievement("achievement_professional");
        PlayServiceUtilScript.submitScore(20);
        // The lower score is sent last, so the 20 expected below proves that the best is kept and
        // not the latest.
        PlayServiceUtilScript.submitScore(12);

        Assert.True(local.hasAchievement("achievement_professional"));
        Assert.Equal(20, local.bestScore(PlayServiceUtilScript.LEADERBOARD_NAME));
    }

    /// <summary>Services whose sign-in completes only when the test says so, as a real one does later.</summary>
    private sealed class SlowServices : IGameServices
    {
        public List<Action<bool, string>> pendingSignIns { get; } = [];

        public List<string> reported { get; } = [];

        public List<int> scores { get; } = [];

        public string? shown { get; private set; }

        public bool available => true;

        public void finishSignIn(bool success, string error)
        {
            // A callback may ask for another sign-in, which would change the list during the loop
            // and make it throw. Working on a copy leaves such a request waiting for the next
            // call.
            var waiting = pendingSignIns.ToList();
            pendingSignIns.Clear();
            foreach (var done in waiting)
                done(success, error);
        }

        public void signIn(Action<bool, string> done) => pendingSignIns.Add(done);

        public string describePlayer() => "test player";

        public void reportAchievement(string achievementId, double progress, Action<bool> done)
        {
            reported.Add(achievementId);
            // Success is reported at once, which is what makes the script store its flag within
            // the same call.
            done(true);
        }

        public void reportScore(string leaderboard, int score) => scores.Add(score);

        /// <summary>
        /// Keeps the board's name for the test to read and leaves the closed callback uncalled, as
        /// if the board stayed open.
        /// </summary>
        public void showLeaderboard(string leaderboard, string timeScope, Action<string> closed) => shown = leaderboard;

        public void showAchievements(Action<string> closed) => shown = "achievements";
    }
}
