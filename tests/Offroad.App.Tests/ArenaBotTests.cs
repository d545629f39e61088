/*
 * Starts the built game as child processes through dotnet and judges them by the JSON lines they
 * print and by their exit codes. Bot launches a process with both output streams redirected,
 * WaitFor reads standard output up to a wanted line, and ReadRest takes what is left until the
 * stream closes. These reads share one forward-only stream, so a line that WaitFor has consumed
 * can be found again only in the list it filled. The collection keeps these tests from running
 * beside others that start the game.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Offroad.App.Tests;

/// <summary>Two game processes meet in the arena with no server set up: the first hosts one, the second finds it.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class ArenaBotTests
{
    [Fact]
    public void Two_bots_meet_in_one_room_through_the_server_the_first_one_hosts()
    {
        using var first = Bot("Hummer H2", seconds: 30, seed: 3);
        var firstLines = new List<string>();
        // The second bot starts only once the first is in a room, so there is a room for it to
        // find.
        WaitFor(first, firstLines, l => l.Contains("\"event\":\"joined\"", StringComparison.Ordinal), "the first bot joins a room");

        using var second = Bot("Honda CRV", seconds: 12, seed: 4);
        var secondLines = new List<string>();
        var secondSummary = JsonDocument.Parse(WaitFor(second, secondLines, l => l.Contains("\"event\":\"summary\"", StringComparison.Ordinal), "the second bot's summary")).RootElement;
        // The first bot was asked to run for 30 seconds. Ending it here closes its output, so
        // ReadRest below returns without waiting for the run to finish.
        first.Kill(entireProcessTree: true);

        Assert.True(secondSummary.GetProperty("joined").GetBoolean());
        Assert.True(secondSummary.GetProperty("spawned").GetBoolean());
        Assert.Contains(secondLines, l => l.Contains("\"event\":\"spawned\"", StringComparison.Ordinal));
        Assert.True(second.WaitForExit(30_000));
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(1, secondSummary.GetProperty("playersSeen").GetInt32());
        Assert.Contains(secondSummary.GetProperty("server").GetString(), new[] { "Lan", "Configured" });
        Assert.Contains(secondLines, l => l.Contains("\"seen\":[\"Hummer H2\"]", StringComparison.Ordinal));
        Assert.Contains(secondLines, l => l.Contains("\"event\":\"joined\",\"players\":2", StringComparison.Ordinal));
        // The first bot may report the Honda before or after its joined line, so the lines already
        // consumed are searched together with the rest.
        Assert.Contains(firstLines.Concat(ReadRest(first)), l => l.Contains("\"seen\":[\"Honda CRV\"]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bot_that_never_gets_into_a_room_on_the_named_server_says_so_and_fails()
    {
        // Nobody serves this port of the range kept for these tests.
        using var bot = Bot("Hummer H2", seconds: 3, seed: 5, "--server", "127.0.0.1:47150");
        // Output is read to its end before the wait for exit, because a bot blocked on a full pipe
        // would never exit. Splitting at line ends can leave an empty last entry, which is
        // filtered out.
        var lines = ReadRest(bot).Where(l => l.Length > 0).ToList();
        Assert.True(bot.WaitForExit(30_000));

        Assert.Equal(1, bot.ExitCode);
        var summary = JsonDocument.Parse(lines.Single(l => l.Contains("\"event\":\"summary\"", StringComparison.Ordinal))).RootElement;
        Assert.False(summary.GetProperty("joined").GetBoolean());
        Assert.Equal("Configured", summary.GetProperty("server").GetString());
        Assert.Equal("127.0.0.1:47150", summary.GetProperty("address").GetString());
        Assert.Contains(lines, l => l.Contains("\"event\":\"error\"", StringComparison.Ordinal) && l.Contains("never joined", StringComparison.Ordinal));
    }

    private static Process Bot(string vehicle, int seconds, int seed, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a vehicle name with a space needs no
        // quoting.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "arena-bot", "--vehicle", vehicle, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(more))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // The lines are thrown away, but reading them keeps the error pipe from filling up and
        // blocking the bot.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitFor(Process bot, List<string> lines, Func<string, bool> wanted, string because)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        // ReadLine gives null once the bot closes its output. That, or a deadline passed between
        // two lines, leads to the exception, which carries everything printed so far.
        while (DateTime.UtcNow < until && bot.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (wanted(line))
                return line;
        }

        throw new TimeoutException($"{because}; the bot printed:\n{string.Join('\n', lines)}");
    }

    private static IEnumerable<string> ReadRest(Process bot) => bot.StandardOutput.ReadToEnd().Split('\n');
}
