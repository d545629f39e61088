/*
 * Drives the leaderboard and achievements pages against local game services backed by an in-memory
 * store, with Ann as the signed-in player. Requests go through PlayServiceUtilScript, one frame is
 * stepped, and the page is then read from its slots and text meshes. Closing clicks the page's own
 * button, and the tests check that the services and the log hear of it. The services are installed
 * on the shared GamePlatform.current, so the constructor must do that before the script that signs
 * in gets its first frame.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Menu;
using Offroad.Game.Platform;
using Offroad.Game.Services;
using Xunit;

namespace Offroad.Game.Tests.Services;

public sealed class ServicesScreenTests : IDisposable
{
    private const string Board = PlayServiceUtilScript.LEADERBOARD_NAME;

    private readonly GameRun run = new();
    private readonly ServicesStore store = ServicesStore.InMemory();
    private readonly ServicesScreenScript screens;

    public ServicesScreenTests()
    {
        // The name comes from a delegate, and the rows expected below show Ann as the local
        // player.
        GamePlatform.current.gameServices = new LocalGameServices(store, () => "Ann");
        screens = ServicesScreens.build(new GameObject("UICamera").Transform, new Vector3(0, 0, 0.5f));
        new GameObject("PlayServices").AddComponent<PlayServiceUtilScript>();
        // The first frame signs the local profile in.
        run.Host.Step();
    }

    public void Dispose()
    {
        run.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// The cast holds because the constructor installed this type; it gives access to openScreen
    /// for the checks.
    /// </summary>
    private static LocalGameServices Services => (LocalGameServices)GamePlatform.current.gameServices;

    [Fact]
    public void The_pages_are_hidden_until_a_screen_is_asked_for()
    {
        Assert.True(PlayServiceUtilScript.isConnected());
        Assert.False(screens.leaderboardPage!.ActiveSelf);
        Assert.False(screens.achievementsPage!.ActiveSelf);
    }

    [Fact]
    public void The_leaderboard_lists_the_best_first_marks_the_local_player_and_closes_through_the_gateway()
    {
        // Other players' scores go straight into the store, while Ann's takes the game's own
        // route. They arrive as 30, 12, 21, so the expected order of 30, 21, 12 can only come from
        // sorting.
        store.recordScore(Board, "Bob", 30);
        store.recordScore(Board, "Cid", 12);
        PlayServiceUtilScript.submitScore(21);

        PlayServiceUtilScript.instance!.notifyClickOnButton("Leaderboard");
        // The request and the display are separate steps: the page is looked at only after a frame
        // has passed.
        run.Host.Step();

        Assert.True(screens.leaderboardPage!.ActiveSelf);
        Assert.False(screens.achievementsPage!.ActiveSelf);
        Assert.Equal(["LEADERBOARD", "ALL TIME"], Texts(screens.leaderboardPage, "Title", "TimeScope"));
        Assert.Equal(["1 Bob 30", "2 Ann 21 *", "3 Cid 12"], ShownRows());
        Assert.False(screens.emptyBoard!.ActiveSelf);

        Close(screens.leaderboardPage);

        Assert.False(screens.leaderboardPage.ActiveSelf);
        // Hiding the page is only half of closing; the services must also stop reporting a screen
        // as open.
        Assert.Equal(ServicesScreen.None, Services.openScreen);
        Assert.Contains("Leaderboard view dismissed.", run.LogLines.Messages);
    }

    [Fact]
    public void The_leaderboard_is_read_again_each_time_it_opens_and_an_empty_one_says_so()
    {
        PlayServiceUtilScript.instance!.showLeaderBoard();
        run.Host.Step();
        Assert.Empty(ShownRows());
        // ActiveInHierarchy demands that the page around the notice is shown as well, not just the
        // notice's own flag.
        Assert.True(screens.emptyBoard!.ActiveInHierarchy);
        Close(screens.leaderboardPage!);

        // The score arrives while the page is closed, so the row can appear only if opening reads
        // the store afresh.
        PlayServiceUtilScript.submitScore(7);
        PlayServiceUtilScript.instance.showLeaderBoard();
        run.Host.Step();

        Assert.Equal(["1 Ann 7 *"], ShownRows());
        Assert.False(screens.emptyBoard.ActiveSelf);
    }

    [Fact]
    public void The_achievements_page_names_every_achievement_and_whether_it_is_recorded()
    {
        // Two of the achievements are reported, one for a car and one for a star total, so both
        // kinds are seen in the recorded and the unrecorded state.
        PlayServiceUtilScript.reportAchievement("achievement_honda_crv");
        PlayServiceUtilScript.reportAchievement("achievement_professional");

        PlayServiceUtilScript.instance!.notifyClickOnButton("Achievements");
        run.Host.Step();

        Assert.True(screens.achievementsPage!.ActiveSelf);
        Assert.False(screens.leaderboardPage!.ActiveSelf);
        Assert.Equal("ACHIEVEMENTS", Texts(screens.achievementsPage, "Title")[0]);
        // ToDictionary throws on a repeated id, so the count of 15 below means 15 different
        // achievements.
        var rows = screens.achievementSlots.ToDictionary(s => s.id, s => (s.title.Text, s.status.Text));
        Assert.Equal(15, rows.Count);
        Assert.Equal(("Unlock the Honda CRV", ServicesScreenScript.recordedText), rows["achievement_honda_crv"]);
        Assert.Equal(("Unlock the Porche Cayene", ServicesScreenScript.notRecordedText), rows["achievement_porche_cayene"]);
        Assert.Equal(("15 stars", ServicesScreenScript.recordedText), rows["achievement_professional"]);
        Assert.Equal(("100 stars", ServicesScreenScript.notRecordedText), rows["achievement_champion"]);
        Assert.Equal(("210 stars", ServicesScreenScript.notRecordedText), rows["achievement_absolute_champion"]);

        Close(screens.achievementsPage);

        Assert.False(screens.achievementsPage.ActiveSelf);
        Assert.Contains("Achievements view dismissed.", run.LogLines.Messages);
    }

    /// <summary>Each shown row as "rank player stars", with " *" on the highlighted one.</summary>
    private List<string> ShownRows() =>
        [.. screens.leaderboardSlots
            .Where(s => s.row.ActiveInHierarchy)
            .Select(s => $"{s.rank.Text} {s.player.Text} {s.stars.Text}" + (s.highlight.ActiveSelf ? " *" : ""))];

    /// <summary>
    /// Returns the texts in the order of the names given; a name that is not found under the page
    /// fails the test with an exception.
    /// </summary>
    private static List<string> Texts(GameObject page, params string[] names) =>
        [.. names.Select(n => page.Transform.Find(n)!.GameObject.GetComponent<TextMesh>()!.Text)];

    /// <summary>
    /// Calls the button's handler directly instead of tapping a screen point, so callers check the
    /// result without stepping a frame.
    /// </summary>
    private static void Close(GameObject page) =>
        page.Transform.Find(ServicesScreenScript.closeButtonName)!.GameObject.GetComponent<MenuButton>()!.Click();
}
