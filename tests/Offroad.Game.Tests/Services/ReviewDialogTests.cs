/*
 * Checks when the game may ask for a rating and what it remembers of the answer. The first tests
 * use a temporary folder as the data folder and treat each GameRun block as one run of the game,
 * so a second dialog opened on that folder shows what outlived the first. The last test plays a
 * level to its win and follows the question on screen, from the win menu to the question, the
 * thanks and back.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Platform;
using Offroad.Game.Tests.Hud;

namespace Offroad.Game.Tests.Services;

public sealed class ReviewDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no answer file leaks from one
    /// test into another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-review-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The dialog a run of the game on the test's data folder starts with.</summary>
    private ReviewDialog Open() => new(folder);

    [Fact]
    public void A_rating_is_kept_in_the_data_folder_and_the_game_never_asks_again()
    {
        using (var run = new GameRun())
        {
            var dialog = Open();
            dialog.requestReview();
            Assert.True(dialog.isAsking);
            dialog.rate(4);
            Assert.False(dialog.isAsking);
        }

        // Comparing the whole listing also proves that saving leaves no second file beside the
        // answer.
        Assert.Equal([ReviewDialog.fileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        using (var run = new GameRun())
        {
            var dialog = Open();
            Assert.Equal(4, dialog.stars);
            dialog.requestReview();
            Assert.False(dialog.isAsking);
        }
    }

    [Fact]
    public void Not_now_holds_the_question_back_for_the_rest_of_the_run_only()
    {
        using (var run = new GameRun())
        {
            var dialog = Open();
            dialog.requestReview();
            dialog.notNow();
            Assert.False(dialog.isAsking);
            // The second request comes in the same run and must be swallowed; the same call on a
            // new dialog below is granted, so the refusal was not written down as an answer.
            dialog.requestReview();
            Assert.False(dialog.isAsking);
        }

        using (var run = new GameRun())
        {
            var dialog = Open();
            Assert.Equal(0, dialog.stars);
            dialog.requestReview();
            Assert.True(dialog.isAsking);
        }
    }

    [Fact]
    public void A_damaged_answer_file_is_reported_and_the_game_asks_again()
    {
        // The JSON breaks off after the comma, so it cannot be parsed even though a star count can
        // be read in it.
        File.WriteAllText(Path.Combine(folder, ReviewDialog.fileName), "{\"stars\": 3, ");
        using (var run = new GameRun())
        {
            var dialog = Open();
            Assert.Contains(run.LogLines.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("review answer", StringComparison.Ordinal));
            dialog.requestReview();
            Assert.True(dialog.isAsking);
            dialog.rate(2);
        }

        // Reading 2 here shows that the new rating replaced the damaged file.
        using (var run = new GameRun())
            Assert.Equal(2, Open().stars);
    }

    [Theory]
    [InlineData("ReviewStar5", 5)]
    [InlineData("ReviewStar1", 1)]
    [InlineData(ReviewDialogScript.notNowButton, 0)]
    public void The_question_takes_the_win_menus_place_once_its_stars_have_lit_and_gives_it_back_when_answered(string answer, int stars)
    {
        using var run = new OverlayRun();
        var dialog = new ReviewDialog("");
        // The dialog has to be in place before the win, because winning is what makes the game
        // request a review from the platform.
        GamePlatform.current.appReview = dialog;
        PlayerModel.instance.setTotalStars(12);
        run.Play("Hyundai Santa Fe", 3);
        var winMenu = OverlayRun.Popups.winMenu!;

        OverlayRun.Manager.doWinAction();
        Assert.True(dialog.isAsking);
        run.Host.RunUntil(() => winMenu.ActiveSelf, 200, "the win menu shows");
        Assert.Equal(0f, Time.TimeScale);
        // Game time stands still; the wait is real time.
        run.Host.Step(95);
        // After 95 steps the win menu still stands alone, and the next 10 must bring the question,
        // which pins the delay from both sides.
        Assert.True(winMenu.ActiveSelf);
        Assert.False(OverlayRun.Shown("ReviewPanel"));
        run.Host.Step(10);
        Assert.True(OverlayRun.Shown("ReviewQuestion"));
        Assert.False(winMenu.ActiveSelf);

        run.Tap(answer);
        Assert.False(dialog.isAsking);
        Assert.Equal(stars, dialog.stars);
        Assert.False(OverlayRun.Shown("ReviewQuestion"));
        // Declining leaves stars at 0 and skips the thanks, so the win menu must be back directly
        // after the tap.
        if (stars > 0)
        {
            Assert.Equal(stars == 1 ? "THANKS FOR YOUR STAR!" : $"THANKS FOR YOUR {stars} STARS!", GameObject.Find("ReviewThanks")!.GetComponent<TextMesh>()!.Text);
            // The thanks are still up after 70 steps and gone after 75, again bounding the time
            // from both sides.
            run.Host.Step(70);
            Assert.True(OverlayRun.Shown("ReviewThanks"));
            Assert.False(winMenu.ActiveSelf);
            run.Host.Step(5);
        }

        Assert.False(OverlayRun.Shown("ReviewPanel"));
        Assert.True(winMenu.ActiveSelf);
        // Being visible is not enough: the restored menu must also take taps again.
        run.Tap("RetryButton");
        Assert.Contains("Retry Level Hyundai Santa Fe 3", run.Events);
    }
}
