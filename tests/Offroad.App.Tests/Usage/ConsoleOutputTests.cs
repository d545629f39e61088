/*
 * Starts the app as separate processes and checks where its words go: JSON objects on standard
 * output, a single error line for a dead display, and dated lines in offroad.log. Every process
 * gets the test's own folder as --data-dir, which is where the log is then read. AssertLogLines
 * therefore has to come after the runs that write the log.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Offroad.App.Tests.Window;
using Offroad.App.Window;

namespace Offroad.App.Tests.Usage;

/// <summary>What the verbs print, run as the executable: JSON lines on standard output, one line when the display is dead, the rest in the log.</summary>
[Collection(AppProcessCollection.Name)]
public sealed partial class ConsoleOutputTests : IDisposable
{
    /// <summary>A display number no X server holds here: xvfb-run -a takes :99 and the next free ones, so look far above them.</summary>
    private static readonly string DeadDisplay = ":" + Enumerable.Range(4200, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    /// <summary>
    /// The limit for each process; past it AppProcess.Run kills the process tree and throws a
    /// TimeoutException.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>
    /// xunit builds a new instance for each test, so no two tests share this folder or its log;
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-output-").FullName;

    [Fact]
    public void A_dead_display_exits_1_with_one_line_naming_it_for_the_game_and_screenshot()
    {
        foreach (var args in new[] { new[] { "--exit-after", "1" }, ["screenshot", "--scene", "forest", "--out", Path.Combine(folder, "a.png")] })
        {
            var start = AppProcess.StartInfo([.. args, "--data-dir", folder]);
            // Set for the child process only. The test needs no working display itself, so it is a
            // plain Fact.
            start.Environment["DISPLAY"] = DeadDisplay;

            var (exit, output, error) = AppProcess.Run(start, Patience);

            Assert.Equal(1, exit);
            Assert.Equal("", output);
            // Trim drops the line end; the equality then leaves no room for any other text on
            // standard error.
            Assert.Equal(DisplayCheck.CannotOpenMessage(DeadDisplay), error.Trim());
        }
    }

    [DisplayFact]
    public void The_window_verbs_print_only_json_on_standard_output_and_log_with_time_and_level()
    {
        var picture = Path.Combine(folder, "menu.png");
        foreach (var args in new[] { new[] { "--exit-after", "2", "--report-ui" }, ["screenshot", "--scene", "menu", "--frames", "5", "--report-ui", "--out", picture] })
            AssertJsonOnly(args);
        AssertLogLines();
    }

    [Fact]
    public void The_arena_bot_prints_only_json_on_standard_output_when_it_finds_no_server()
    {
        // Port 9 (discard) has no room server; the bot gives up after its second and says so.
        AssertJsonOnly(["arena-bot", "--server", "127.0.0.1:9", "--seconds", "1"], expectedExit: 1);
        AssertLogLines();
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A UTC time to the millisecond, a level and the start of a message. The end is open, so the
    /// message may be anything.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARN|ERROR) \S")]
    private static partial Regex LogLine();

    private void AssertJsonOnly(string[] args, int expectedExit = 0)
    {
        var (exit, output, error) = AppProcess.Run([.. args, "--data-dir", folder], Patience);

        Assert.True(exit == expectedExit, $"exit {exit}: {error}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Without this, a process that printed nothing would pass the loop below.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
            Assert.True(IsJson(line), $"not a JSON line on standard output of {string.Join(' ', args)}: {line}");
    }

    private void AssertLogLines()
    {
        var lines = File.ReadAllLines(Path.Combine(folder, "offroad.log"));
        Assert.NotEmpty(lines);
        // Each line is matched by itself, so a message that spills onto a second line fails.
        Assert.All(lines, line => Assert.Matches(LogLine(), line));
    }

    private static bool IsJson(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            // A bare number or string is valid JSON too, but only an object counts as an output
            // line.
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
