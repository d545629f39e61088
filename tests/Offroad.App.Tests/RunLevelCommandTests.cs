using System.Text.Json;
using Offroad.App;

namespace Offroad.App.Tests;

/// <summary>The command line as a user types it; output is captured from the console.</summary>
[Collection("console")]
public sealed class RunLevelCommandTests
{
    private static (int Exit, string Out, string Error) Invoke(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (CommandLine.Build().Parse(args).Invoke(), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void A_mission_prints_one_json_line_with_the_outcome()
    {
        var (exit, output, _) = Invoke("run-level", "--vehicle", "Hyundai Santa Fe", "--level", "2", "--autopilot", "--seed", "4");

        Assert.Equal(0, exit);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal(["vehicle", "level", "gameType", "won", "stars", "reason", "seconds"], json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Hyundai Santa Fe", json.GetProperty("vehicle").GetString());
        Assert.Equal("jump", json.GetProperty("gameType").GetString());
        Assert.True(json.GetProperty("won").GetBoolean());
    }

    [Fact]
    public void A_lost_mission_still_exits_zero()
    {
        var (exit, output, _) = Invoke("run-level", "--vehicle", "Hummer H2", "--level", "2", "--seed", "1");

        Assert.Equal(0, exit);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.False(json.GetProperty("won").GetBoolean());
        Assert.Equal("TIME PASSED", json.GetProperty("reason").GetString());
    }

    [Theory]
    [InlineData("BMW X5", "0", "unknown vehicle \"BMW X5\"")]
    [InlineData("Hyundai Santa Fe", "7", "no level 7")]
    [InlineData("Hyundai Santa Fe", "-1", "no level -1")]
    public void Bad_vehicles_and_levels_are_refused_with_what_is_valid(string vehicle, string level, string message)
    {
        var (exit, output, error) = Invoke("run-level", "--vehicle", vehicle, "--level", level, "--autopilot");

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Contains(message, error);
        Assert.Contains(vehicle.StartsWith("BMW", StringComparison.Ordinal) ? "\"Porche Cayene\"" : "0 to 5", error);
    }

    [Theory]
    [InlineData("--vehicle", "BMW X5", "unknown vehicle \"BMW X5\"")]
    [InlineData("--level", "9", "no level 9")]
    public void The_game_refuses_a_mission_that_does_not_exist_before_it_opens_a_window(string option, string value, string message)
    {
        var (exit, _, error) = Invoke(option, value);

        Assert.Equal(2, exit);
        Assert.Contains(message, error);
    }
}
