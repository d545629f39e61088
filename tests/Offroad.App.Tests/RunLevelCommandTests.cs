/*
 * Drives CommandLine.Run inside the test process and checks the exit code, standard output and
 * standard error it leaves. Invoke swaps the process-wide console writers for the length of one
 * command, so these tests share the "console" collection, whose tests xunit runs one after
 * another. Exit 0 means the mission was played, won or lost; 1 means a course file or a replay
 * failed; 2 means the request itself was refused. The replay tests work in two steps: a first
 * command records to a temporary file, or the test writes one, and a second command plays it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Offroad.App;

namespace Offroad.App.Tests;

/// <summary>The command line as a user types it; output is captured from the console.</summary>
[Collection("console")]
public sealed class RunLevelCommandTests
{
    /// <summary>
    /// Runs one command line with both console streams captured in memory. Console.SetOut and
    /// SetError act on the whole process, so two calls at the same time would mix their output.
    /// </summary>
    private static (int Exit, string Out, string Error) Invoke(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated left to right, so the command has finished writing
            // before the two writers are read.
            return (CommandLine.Run(args), output.ToString(), error.ToString());
        }
        finally
        {
            // Put back even when the command throws; otherwise later tests would go on writing
            // into these captured writers.
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void A_mission_prints_one_json_line_with_the_outcome()
    {
        // The autopilot and a fixed seed make this drive repeatable, so the test can count on a
        // win.
        var (exit, output, _) = Invoke("run-level", "--vehicle", "Hyundai Santa Fe", "--level", "2", "--autopilot", "--seed", "4");

        Assert.Equal(0, exit);
        // Single demands exactly one non-empty line and hands it back for parsing.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var json = JsonDocument.Parse(line).RootElement;
        // EnumerateObject yields the fields in document order, so a field that is added, renamed
        // or merely moved fails here.
        Assert.Equal(["vehicle", "level", "gameType", "won", "stars", "reason", "seconds", "margin", "hash"], json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Hyundai Santa Fe", json.GetProperty("vehicle").GetString());
        Assert.Equal("jump", json.GetProperty("gameType").GetString());
        Assert.True(json.GetProperty("won").GetBoolean());
        // A jump has no star time to measure against.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("margin").ValueKind);
        // Sixteen lower-case hex digits, with leading zeros kept: a shorter or upper-case hash
        // does not match.
        Assert.Matches("^[0-9a-f]{16}$", json.GetProperty("hash").GetString());
    }

    /// <summary>A race at full pace and at 0.6: the slower drive finishes later and has less of the 3-star time to spare.</summary>
    [Fact]
    public void A_lower_pace_drives_the_same_race_slower()
    {
        // Vehicle, level and seed are the same for both drives, so pace is the only difference
        // between the two results.
        JsonElement race(string pace)
        {
            var (exit, output, error) = Invoke("run-level", "--vehicle", "Hyundai Santa Fe", "--level", "1", "--autopilot", "--seed", "2", "--pace", pace);
            Assert.True(exit == 0, error);
            return JsonDocument.Parse(output).RootElement;
        }

        var (full, slow) = (race("1"), race("0.6"));

        Assert.True(full.GetProperty("won").GetBoolean());
        // The slower drive must take over a fifth longer: if full pace needs 50 s, pace 0.6 has to
        // need more than 60 s.
        Assert.True(slow.GetProperty("seconds").GetSingle() > full.GetProperty("seconds").GetSingle() * 1.2f, $"{slow} against {full}");
        Assert.True(full.GetProperty("margin").GetSingle() > (slow.GetProperty("margin").ValueKind == JsonValueKind.Null ? -1 : slow.GetProperty("margin").GetSingle()));
    }

    /// <summary>A broken course file fails the mission and the sweep with exit 1, naming the file, line and field, before anything plays.</summary>
    [Theory]
    [InlineData("--vehicle", "Hyundai Santa Fe", "--level", "0")]
    [InlineData("--all")]
    public void A_broken_course_file_fails_with_exit_one_naming_file_line_and_field(params string[] mission)
    {
        var folder = Directory.CreateTempSubdirectory("courses").FullName;
        try
        {
            // Starts from the game's own forest course and takes one field from its first mission,
            // so the missing 'to' is the only thing changed.
            var forest = JsonNode.Parse(Offroad.Game.Content.CourseFiles.text("forest"))!;
            forest["missions"]![0]!.AsObject().Remove("to");
            // Indented output spreads the course over many lines, which gives the line number in
            // the error something to point at. The pattern below accepts any number there.
            File.WriteAllText(Path.Combine(folder, "forest.json"), forest.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

            var (exit, output, error) = Invoke(["run-level", .. mission, "--autopilot", "--courses", folder]);

            Assert.Equal(1, exit);
            // Empty output shows that no mission result was printed, for the sweep as well as for
            // the single mission.
            Assert.Equal("", output);
            Assert.Matches("course file rejected: forest.json line [0-9]+: mission [^:]+: field 'to' is missing", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_lost_mission_still_exits_zero()
    {
        // Without --autopilot the jump is not won and its time runs out. The exit code tells
        // whether the command did its work; the loss is told only in the JSON line.
        var (exit, output, _) = Invoke("run-level", "--vehicle", "Hummer H2", "--level", "2", "--seed", "1");

        Assert.Equal(0, exit);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.False(json.GetProperty("won").GetBoolean());
        Assert.Equal("TIME PASSED", json.GetProperty("reason").GetString());
    }

    /// <summary>
    /// Levels run from 0 to 5, so 7 and -1 lie on either side of the range. The -1 must also be
    /// read as the value of --level and not as another option.
    /// </summary>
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
        // The message must also offer what would have worked: a vehicle name in the BMW case, the
        // level range in the other two.
        Assert.Contains(vehicle.StartsWith("BMW", StringComparison.Ordinal) ? "\"Porche Cayene\"" : "0 to 5", error);
    }

    [Theory]
    [InlineData("--vehicle", "BMW X5", "unknown vehicle \"BMW X5\"")]
    [InlineData("--level", "9", "no level 9")]
    public void The_game_refuses_a_mission_that_does_not_exist_before_it_opens_a_window(string option, string value, string message)
    {
        // No verb comes first, so these options go to the root command, which starts the game
        // itself.
        var (exit, _, error) = Invoke(option, value);

        Assert.Equal(2, exit);
        Assert.Contains(message, error);
    }

    /// <summary>A run recorded with --record and played with --replay prints the same line; the replay needs no autopilot.</summary>
    [Fact]
    public void A_recorded_run_replays_to_the_same_line()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("replay").FullName, "jump.replay");
        // The recording run prints its own result line, which is what the replay is measured
        // against.
        var (recordExit, recorded, recordError) = Invoke("run-level", "--vehicle", "Hyundai Santa Fe", "--level", "2", "--autopilot", "--seed", "5", "--record", file);
        Assert.True(recordExit == 0, recordError);

        // Only the file is named: vehicle, level, seed and driving all have to come out of the
        // recording.
        var (exit, replayed, error) = Invoke("run-level", "--replay", file);

        Assert.True(exit == 0, error);
        // Compares the whole output, so time, margin and hash must agree, not just the win.
        Assert.Equal(recorded, replayed);
        Assert.True(JsonDocument.Parse(replayed).RootElement.GetProperty("won").GetBoolean());
    }

    /// <summary>
    /// Each row holds a label, an action that spoils a good recording, the exit code and a part of
    /// the message. A changed fingerprint, a file 40 bytes short and a changed hash give 1; a
    /// deleted file gives 2. In the hash row "is var r" always matches and only names the value
    /// that was read, so its null branch is never taken. The test compares the label "ended
    /// otherwise" by text, so rename it in both places.
    /// </summary>
    public static TheoryData<string, Action<string>, int, string> UnplayableReplays => new()
    {
        { "other physics", f => Offroad.Game.Play.Replays.ReplayFile.write(f, Offroad.Game.Play.Replays.ReplayFile.read(f) with { fingerprint = "other" }), 1,
            "this replay was recorded by a build whose physics differ; it cannot be replayed" },
        { "cut short", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..^40]), 1, "is damaged or cut short" },
        { "ended otherwise", f => Offroad.Game.Play.Replays.ReplayFile.write(f, Offroad.Game.Play.Replays.ReplayFile.read(f) is var r ? r with { outcome = r.outcome with { hash = "0" } } : null!), 1,
            "the replay ended otherwise than it was recorded" },
        { "no such file", File.Delete, 2, "no replay file" },
    };

    [Theory]
    [MemberData(nameof(UnplayableReplays))]
    public void A_replay_that_cannot_be_played_as_recorded_fails_with_one_line(string why, Action<string> spoil, int code, string message)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("replay").FullName, "jump.replay");
        // Each case records a file of its own, because spoil rewrites or deletes it.
        Assert.Equal(0, Invoke("run-level", "--vehicle", "Hyundai Santa Fe", "--level", "2", "--autopilot", "--record", file).Exit);
        spoil(file);

        var (exit, output, error) = Invoke("run-level", "--replay", file);

        Assert.True(exit == code, $"{why}: {exit} {error}");
        Assert.Contains(message, error);
        // One line only, so a stack trace or a second message fails the test.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // A different ending is known only after the mission has been played, so that case still
        // prints its result line. The other three stop before there is a result.
        Assert.Equal(why == "ended otherwise" ? 1 : 0, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("--vehicle", "Dodge")]
    [InlineData("--autopilot")]
    [InlineData("--seed", "3")]
    [InlineData("--all")]
    public void A_replay_brings_its_own_mission_seed_and_driver(params string[] extra)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("replay").FullName, "any.replay");
        // The file exists but holds a single byte, so the expected message has to come from the
        // check on the options, not from playing a recording.
        File.WriteAllBytes(file, [1]);

        var (exit, _, error) = Invoke(["run-level", "--replay", file, .. extra]);

        Assert.Equal(2, exit);
        Assert.Contains("--replay plays the recorded mission", error);
    }
}
