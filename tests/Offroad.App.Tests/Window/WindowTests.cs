/*
 * Starts the built game as a separate process and judges it only from outside: by exit code,
 * standard output, error output and the files it leaves. One test saves a screenshot and checks
 * its colours, and two play a scripted or automatic run and read the JSON report on the last line
 * of output. The fourth runs without a display and expects an error. Each test works in its own
 * temporary folder, which also serves as the game's data folder in the played runs.
 */
using System.Text.Json;
using Offroad.App.Window;

namespace Offroad.App.Tests.Window;

/// <summary>The game's window run as a player starts it, on a real (or virtual) X display.</summary>
// The window plays in real time: it shares no time with the sweep's eight busy processes.
[Collection(AppProcessCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Far longer than the 12 and 30 given to --exit-after below, so a slow start on a busy machine
    /// does not fail a run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees the saved progress or pictures of
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-window-").FullName;

    [DisplayFact]
    public void A_level_scene_is_drawn_as_a_picture_of_a_scene_with_the_vehicle_in_the_middle()
    {
        var path = Path.Combine(folder, "level.png");
        var (exit, output, error) = AppProcess.Run(
            ["screenshot", "--scene", "forest", "--vehicle", "Hyundai Santa Fe", "--level", "0", "--frames", "60", "--out", path], Patience);

        Assert.True(exit == 0, error);
        Assert.Contains("saved", output);
        var picture = Picture.Load(path);
        Assert.Equal((GameWindow.DefaultWidth, GameWindow.DefaultHeight), (picture.Width, picture.Height));
        // A blank or flatly filled window would have only a handful of colours.
        Assert.True(picture.DistinctColours > 1000, $"only {picture.DistinctColours} colours");

        // Sky above, lit ground below, and the red vehicle in the middle, unlike the sky.
        var sky = picture.At(0.3f, 0.22f);
        var ground = picture.At(0.2f, 0.62f);
        // Channels are compared with each other, not with exact values, so a moderate change in
        // lighting does not break the test.
        Assert.True(sky.B > sky.R + 40, $"sky {sky}");
        Assert.True(ground.G > ground.B + 40, $"ground {ground}");
        // The box covers 20% of the width and 30% of the height, 6% of the picture; enough of its
        // pixels must differ from the sky sample.
        Assert.True(picture.CountUnlike(sky, 0.4f, 0.38f, 0.6f, 0.68f) > 20_000, "the middle of the picture looks like the sky");
        Assert.True(picture.CountReddish(0.35f, 0.35f, 0.65f, 0.7f) > 8_000, "no red vehicle near the middle");
    }

    [DisplayFact]
    public void Keys_drive_the_vehicle_forward_then_to_the_right_and_Esc_pauses_the_game()
    {
        // The key steps add up to 1 + 2.5 + 2.5 + 0.3 + 0.3 = 6.6, well inside the 12 of
        // --exit-after, so the game is still paused by Esc when it reports.
        var (exit, output, error) = AppProcess.Run(
            ["--data-dir", folder, "--level", "6", "--keys", "-:1,W:2.5,W+D:2.5,-:0.3,Esc:0.3", "--exit-after", "12"], Patience);

        Assert.True(exit == 0, error);
        // The report is the last line, after whatever was logged before it. Without the Trim a
        // closing newline would leave an empty last piece, which does not parse as JSON.
        var report = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        var start = report.GetProperty("start").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var end = report.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The free ride starts heading along +Z; the right is +X.
        Assert.True(end[2] - start[2] > 5, $"forward: from {string.Join(", ", start)} to {string.Join(", ", end)}");
        // Index 0 is X and index 2 is Z. The limit is lower than for forward because D is held
        // only in the second stretch of driving.
        Assert.True(end[0] - start[0] > 1, $"to the right: from {string.Join(", ", start)} to {string.Join(", ", end)}");
        Assert.True(report.GetProperty("paused").GetBoolean());
        Assert.Equal(0, report.GetProperty("timeScale").GetSingle());
        Assert.True(File.Exists(Path.Combine(folder, "prefs.db")), "progress is kept in the data folder");
    }

    [DisplayFact]
    public void The_win_popup_appears_in_the_window_when_the_autopilot_wins_a_jump()
    {
        var (exit, output, error) = AppProcess.Run(
            ["--data-dir", folder, "--vehicle", "Honda CRV", "--level", "4", "--autopilot", "--exit-after", "30"], Patience);

        Assert.True(exit == 0, error);
        var report = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        Assert.True(report.GetProperty("won").GetBoolean(), output);
        Assert.True(report.GetProperty("winMenuShown").GetBoolean(), output);
        // A win must also stop game time, as the pause does in the keys test.
        Assert.Equal(0, report.GetProperty("timeScale").GetSingle());
    }

    [Theory]
    [InlineData("--exit-after", "1")]
    [InlineData("screenshot", "--scene", "forest", "--out", "nowhere.png")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_non_zero(params string[] args)
    {
        var (exit, output, error) = AppProcess.Run(["--data-dir", folder, .. args], Patience, withoutDisplay: true);

        Assert.Equal(1, exit);
        // The message must go to the error output alone, so a caller reading standard output gets
        // nothing.
        Assert.Equal("", output);
        Assert.Equal(GameWindow.NoDisplayMessage, error.Trim());
    }

    /// <summary>
    /// Recursive because the game fills the folder with its own files, such as prefs.db.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
