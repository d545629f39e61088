/*
 * Tests the course files from text to playable scene: shipped locations are built and must log no
 * errors, broken texts must be rejected with an exact position, and a gate moved in a built scene
 * must be reported. BrokenForest makes the faulty texts by editing the shipped forest file as a
 * JSON tree, and both the rejection tests and the folder test use it. Tests that build scenes open
 * a GameRun, register what they need on its runtime and only then start the scene.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Offroad.Engine;
using Offroad.Game.Content;
using Xunit;

namespace Offroad.Game.Tests.Content;

public sealed class CourseFileTests
{
    /// <summary>Every shipped location passes the file checks, and built, has every marker on the ground and every goal reachable.</summary>
    [Theory]
    [MemberData(nameof(Locations))]
    public void Shipped_location_builds_without_a_course_problem(string location)
    {
        using var run = new GameRun();
        GameContent.register(run.Host.Runtime);
        // The arena gets its builder here, so that the one StartScene call below serves it as well
        // as the other locations.
        run.Host.Runtime.Scenes.Register(GameContent.Arena, () => CourseFiles.buildScene(GameContent.Arena));
        run.Host.StartScene(location);

        // Problems found while building show up as logged errors, so an empty log is the proof
        // that the course is sound.
        Assert.Empty(run.LogLines.Errors);
        // Counts root objects only, so children whose names start the same way don't add to the
        // 14.
        Assert.Equal(14, GameObject.FindAll<Transform>().Count(t => t.Parent == null && t.GameObject.Name.StartsWith("Levels", StringComparison.Ordinal)));
    }

    public static TheoryData<string> Locations => new([.. GameContent.Locations, GameContent.Arena]);

    [Fact]
    public void The_arena_is_a_walled_bowl_with_eight_numbered_start_positions_on_its_floor()
    {
        using var run = new GameRun();
        run.Host.Runtime.Scenes.Register(GameContent.Arena, () => CourseFiles.buildScene(GameContent.Arena));
        run.Host.StartScene(GameContent.Arena);

        // OfType drops the null of a tagged object without the script, which then shows as a
        // missing id below.
        var starts = GameObject.FindGameObjectsWithTag("StartPosition").Select(s => s.GetComponent<Offroad.Game.Play.StartPositionScript>()).OfType<Offroad.Game.Play.StartPositionScript>().ToList();
        // Sorted and compared with 0 to 7, so a gap, a duplicate or a ninth position all fail.
        Assert.Equal(Enumerable.Range(0, 8), starts.Select(s => s.id).Order());
        Assert.All(starts, s => Assert.True(s.Transform.Position.Y < 1, $"start {s.id} stands at {s.Transform.Position}"));
        // Beyond the floor the ground climbs too steeply to drive out.
        Assert.True(Physics.Raycast(new System.Numerics.Vector3(0, 100, 150), -System.Numerics.Vector3.UnitY, out var wall));
        // The ray falls from height 100 at z = 150, so the hit is the topmost surface there.
        Assert.True(wall.Point.Y > 20, $"the wall top is at {wall.Point.Y}");
    }

    /// <summary>
    /// Each broken file is rejected with the file, the line, the part of it and the field named; the
    /// line shown holds the text at fault (or, for a field left out, starts the object that lacks it).
    /// </summary>
    [Theory]
    [InlineData("missing field", "mission Hyundai Santa Fe 0", "to", "\"vehicle\": \"Hyundai Santa Fe\"")]
    [InlineData("unknown field", "mission Hyundai Santa Fe 0", "gatez", "\"gatez\"")]
    [InlineData("wrong type", "mission Hyundai Santa Fe 0", "from", "\"from\": \"start\"")]
    [InlineData("unknown track", "mission Hyundai Santa Fe 0", "track", "\"track\": \"nowhere\"")]
    [InlineData("wrong game type", "mission Hyundai Santa Fe 0", "gates", "\"vehicle\": \"Hyundai Santa Fe\"")]
    [InlineData("unknown neighbour", "network clearings position a1", "near", "\"near\"")]
    [InlineData("mission left out", "mission Hummer H2 3", "(mission)", null)]
    [InlineData("unknown track field", "track logging road", "widht", "\"widht\"")]
    [InlineData("landing too short", "jump creek", "landingLength", "\"landingLength\": 5")]
    [InlineData("not JSON", "file", "(text)", "\"to\" ")]
    public void Broken_course_file_is_rejected_naming_file_line_part_and_field(string fault, string part, string field, string? lineHolds)
    {
        var text = BrokenForest(fault);

        var error = Assert.Throws<CourseFileException>(() => CourseFiles.check("forest", text));
        Assert.Equal(("forest.json", part, field), (error.file, error.part, error.field));
        var lines = text.Split('\n');
        if (lineHolds == null)
        {
            Assert.Equal(0, error.line);
            Assert.StartsWith($"forest.json: {part}: field '{field}'", error.Message, StringComparison.Ordinal);
            return;
        }

        // Error lines count from 1, so lines[error.line] is the line after the reported one; the
        // upper bound keeps that index inside the array.
        Assert.InRange(error.line, 1, lines.Length - 1);
        // Both lines are searched because a missing field is reported at its object's opening
        // brace, and the text that identifies the object, its first field, stands on the next
        // line.
        Assert.Contains(lineHolds, lines[error.line - 1] + lines[error.line], StringComparison.Ordinal);
        Assert.StartsWith($"forest.json line {error.line}: {part}: field '{field}'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The forest's file, laid out a value a line, with one fault put in.</summary>
    private static string BrokenForest(string fault)
    {
        // Parsed afresh on each call, so one fault never carries over into the next case.
        var json = JsonNode.Parse(CourseFiles.text("forest"))!;
        var missions = json["missions"]!.AsArray();
        var first = missions.First(m => (string?)m!["vehicle"] == "Hyundai Santa Fe" && (int?)m["level"] == 0)!.AsObject();
        // The "not JSON" fault has no case here: a tree can't hold broken syntax, so it goes into
        // the finished text below.
        switch (fault)
        {
            case "missing field": first.Remove("to"); break;
            case "unknown field": first["gatez"] = new JsonArray(1, 2); break;
            case "wrong type": first["from"] = "start"; break;
            case "unknown track": first["track"] = "nowhere"; break;
            case "wrong game type": first.Remove("gates"); break;
            // This case, the track and the jump pick their target by index, while the test data
            // expects it by name. Reordering the shipped file's networks, positions, tracks or
            // jumps would change the part reported.
            case "unknown neighbour": json["networks"]![0]!["positions"]![0]!["near"] = new JsonArray("zz"); break;
            case "mission left out": missions.Remove(missions.First(m => (string?)m!["vehicle"] == "Hummer H2")); break;
            case "unknown track field": json["tracks"]![2]!["widht"] = 3; break;
            case "landing too short": json["jumps"]![0]!["landingLength"] = 5; break;
        }

        // Indenting puts each value on its own line, without which the line numbers would say
        // little.
        var text = json.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Takes the colon away after the first "to", leaving the exact text the test looks for.
        return fault == "not JSON" ? ReplaceFirst(text, "\"to\":", "\"to\" ") : text;
    }

    /// <summary>
    /// If the text isn't found, the index is -1 and slicing throws, so a fault that couldn't be put
    /// in fails the test instead of passing unnoticed.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    /// <summary>A location whose file is broken is left out of the game, the log naming why; the others still play, and its missions refuse to start.</summary>
    [Fact]
    public void A_broken_file_refuses_its_location_and_the_log_names_file_line_and_field()
    {
        var folder = Directory.CreateTempSubdirectory("courses").FullName;
        try
        {
            // The folder holds this one file only, yet the desert must still be registered below.
            File.WriteAllText(Path.Combine(folder, "forest.json"), BrokenForest("missing field"));
            using var run = new GameRun();
            // Has to come before register, which checks the files and leaves out a location whose
            // file is rejected.
            CourseFiles.readFrom(run.Host.Runtime, folder);
            GameContent.register(run.Host.Runtime);

            Assert.False(run.Host.Runtime.Scenes.IsRegistered("forest"));
            Assert.True(run.Host.Runtime.Scenes.IsRegistered("desert"));
            var logged = Assert.Single(run.LogLines.Errors);
            // The line number is left open, since it moves whenever the shipped file is edited;
            // the rest of the message is pinned from start to end.
            Assert.Matches("^course file rejected: forest.json line [0-9]+: mission Hyundai Santa Fe 0: field 'to' is missing; the location \"forest\" cannot be played$", logged);
            // The runner is handed the folder itself and must refuse with the same file and field,
            // without relying on the run above.
            var refused = Assert.Throws<CourseFileException>(() => MissionRunner.run(new MissionRunner.Request("Hyundai Santa Fe", 0, courses: folder)));
            Assert.Equal(("forest.json", "to"), (refused.file, refused.field));
        }
        finally
        {
            // The run is disposed on leaving the try block, so the host is gone before its folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A gate lifted off the ground, or sunk into it, is reported with its mission and place.</summary>
    [Theory]
    [InlineData(2f, "floating")]
    [InlineData(-2f, "buried")]
    public void A_marker_off_the_ground_is_a_course_problem(float lift, string problem)
    {
        using var run = new GameRun();
        GameContent.register(run.Host.Runtime);
        run.Host.StartScene("forest");
        var layout = LocationLayout.make(CourseFiles.check("forest", CourseFiles.text("forest")));
        // Nothing is wrong before the move, so the single problem reported later can only come
        // from it.
        Assert.Empty(CourseValidator.groundProblems(layout));

        var holder = GameObject.Find("LevelsHyundai Santa Fe")!;
        // Inactive gates are included because the search must not depend on which mission is
        // switched on; the first one found belongs to mission 0, as the message below expects.
        var gate = holder.GetComponentsInChildren<Offroad.Game.Play.CheckpointScript>(includeInactive: true).First();
        gate.Transform.Position += new System.Numerics.Vector3(0, lift, 0);

        // Moving one gate must yield one report, not a further one for each marker near it.
        var reported = Assert.Single(CourseValidator.groundProblems(layout));
        Assert.StartsWith("forest.json: mission Hyundai Santa Fe 0: Checkpoint at (", reported, StringComparison.Ordinal);
        Assert.Contains($"is {problem}", reported, StringComparison.Ordinal);
    }
}
