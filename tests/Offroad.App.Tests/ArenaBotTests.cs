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
        WaitFor(first, firstLines, l => l.Contains("\"event\":\"joined\"", StringComparison.Ordinal), "the first bot joins a room");

        using var second = Bot("Honda CRV", seconds: 12, seed: 4);
        var secondLines = new List<string>();
        var secondSummary = JsonDocument.Parse(WaitFor(second, secondLines, l => l.Contains("\"event\":\"summary\"", StringComparison.Ordinal), "the second bot's summary")).RootElement;
        first.Kill(entireProcessTree: true);

        Assert.True(secondSummary.GetProperty("joined").GetBoolean());
        Assert.Equal(1, secondSummary.GetProperty("playersSeen").GetInt32());
        Assert.Contains(secondSummary.GetProperty("server").GetString(), new[] { "Lan", "Configured" });
        Assert.Contains(secondLines, l => l.Contains("\"seen\":[\"Hummer H2\"]", StringComparison.Ordinal));
        Assert.Contains(secondLines, l => l.Contains("\"event\":\"joined\",\"players\":2", StringComparison.Ordinal));
        Assert.Contains(firstLines.Concat(ReadRest(first)), l => l.Contains("\"seen\":[\"Honda CRV\"]", StringComparison.Ordinal));
    }

    private static Process Bot(string vehicle, int seconds, int seed)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "arena-bot", "--vehicle", vehicle, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitFor(Process bot, List<string> lines, Func<string, bool> wanted, string because)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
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
