/*
 * Plays missions without a window and prints each outcome as a JSON line on standard output, with
 * complaints on standard error. Build ties the options to an action that packs the parsed values
 * into a Request for Run. Run lets Problem check the combination first, so a bad request ends with
 * 2 before anything is played. It then hands over to MissionSweep for --all, or plays one mission
 * or replay through MissionRunner, writes the recording if asked, and compares a replay's outcome
 * with the recorded one.
 */
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Serialization;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Play.Replays;

namespace Offroad.App;

/// <summary>offroad run-level: plays one mission, or every mission, headless and prints each outcome as one JSON line.</summary>
internal static class RunLevelCommand
{
    private static readonly Option<string?> VehicleOption = new("--vehicle") { Description = "Vehicle name, as in the showroom" };
    private static readonly Option<int?> LevelOption = new("--level") { Description = "Mission index 0-5, or 6 for the free ride" };
    private static readonly Option<bool> AllOption = new("--all") { Description = "Play every mission of every vehicle, then print a summary table" };
    private static readonly Option<int> JobsOption = new("--jobs") { Description = "With --all: how many missions play at once", DefaultValueFactory = _ => Environment.ProcessorCount };
    private static readonly Option<bool> AutopilotOption = new("--autopilot") { Description = "Let the autopilot drive" };
    private static readonly Option<int> SeedOption = new("--seed") { Description = "Seed of the run", DefaultValueFactory = _ => 0 };
    private static readonly Option<float> MaxSecondsOption = new("--max-seconds") { Description = "Stop a mission that has not ended after this many seconds of play", DefaultValueFactory = _ => 600f };
    private static readonly Option<float> PaceOption = new("--pace") { Description = "With --autopilot: its share of its best speed, above 0 and at most 1", DefaultValueFactory = _ => 1f };
    private static readonly Option<string?> CoursesOption = new("--courses") { Description = "Folder of edited course files (forest.json, …) to play instead of the shipped ones" };
    private static readonly Option<string?> ReplayOption = new("--replay") { Description = "Play a recorded run (a .replay file) again instead of driving: its mission, seed and controls" };
    private static readonly Option<string?> RecordOption = new("--record") { Description = "Write the run's recording to this .replay file" };

    public static Command Build()
    {
        var command = new Command("run-level", "Play missions headless and print each outcome as a JSON line");
        foreach (var option in new Option[] { VehicleOption, LevelOption, AllOption, JobsOption, AutopilotOption, SeedOption, MaxSecondsOption, PaceOption, CoursesOption, ReplayOption, RecordOption })
            command.Options.Add(option);
        // The last argument asks whether --seed or --pace was typed, not what it holds: an option
        // left to its default has an Implicit result. So --seed 0 beside --replay is refused
        // although 0 is also the default.
        command.SetAction(result => Run(new Request(
            result.GetValue(VehicleOption), result.GetValue(LevelOption), result.GetValue(AllOption), result.GetValue(JobsOption),
            result.GetValue(AutopilotOption), result.GetValue(SeedOption), result.GetValue(MaxSecondsOption), result.GetValue(PaceOption),
            result.GetValue(CoursesOption), result.GetValue(ReplayOption), result.GetValue(RecordOption),
            result.GetResult(SeedOption) is { Implicit: false } || result.GetResult(PaceOption) is { Implicit: false })));
        return command;
    }

    /// <param name="Driven">A seed or pace was given, which a replay brings itself.</param>
    private sealed record Request(string? Vehicle, int? Level, bool All, int Jobs, bool Autopilot, int Seed, float MaxSeconds, float Pace, string? Courses,
        string? Replay, string? Record, bool Driven);

    /// <summary>
    /// 0 when every mission asked for was played (won or lost), 1 when a course file is broken or a replay cannot
    /// be played or ended otherwise than recorded, 2 for a bad request.
    /// </summary>
    private static int Run(Request request)
    {
        if (Problem(request) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        // The empty vehicle and level 0 are filled in later: the sweep copies this request once
        // per mission, and a single run sets them in the call to play below.
        var mission = new MissionRunner.Request("", 0, request.Autopilot, request.Seed, request.MaxSeconds, request.Pace, request.Courses);
        if (request.All)
            return MissionSweep.Run(mission, request.Jobs);

        try
        {
            var replay = request.Replay is { } path ? ReplayFile.read(path) : null;
            // With a replay both vehicle and level are null here, as Problem insists, so the
            // blanks are passed along with the replay, which names its own mission.
            var (result, recording) = MissionRunner.play(mission with { vehicle = request.Vehicle ?? "", level = request.Level ?? 0 }, replay, new Log(new ConsoleLogSink(LogLevel.Error)));
            Console.WriteLine(JsonSerializer.Serialize(result, ResultJson.Default.Result));
            // The result is already printed at this point, so a recording that cannot be written
            // still leaves the outcome on standard output, though the exit code is 1.
            if (request.Record is { } record && recording != null)
                ReplayFile.write(record, recording);
            // Won, stars, seconds and hash are compared together, without tolerance; a difference
            // in one of them makes the exit code 1. A lost mission that was recorded as lost still
            // gives 0.
            if (replay == null || replay.outcome == new ReplayOutcome(result.won, result.stars, result.seconds, result.hash))
                return 0;
            Console.Error.WriteLine(FormattableString.Invariant(
                $"the replay ended otherwise than it was recorded (won {replay.outcome.won}, {replay.outcome.stars} stars, {replay.outcome.seconds} s, hash {replay.outcome.hash})"));
            return 1;
        }
        catch (CourseFileException error)
        {
            Console.Error.WriteLine("course file rejected: " + error.Message);
            return 1;
        }
        catch (Exception error) when (error is ReplayFileException or ReplayRefusedException)
        {
            Console.Error.WriteLine(error.Message);
            return 1;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write {request.Record}: {error.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Returns the first complaint found, or null for a request that can be played. The checks down
    /// to --record hold for all modes; after them the replay and --all branches each return for
    /// themselves, so only a single driven mission reaches the end.
    /// </summary>
    private static string? Problem(Request request)
    {
        if (request.MaxSeconds <= 0)
            return "--max-seconds must be above 0";
        // The range is open at 0 and closed at 1: 0 is refused, 1 is full pace. Written as a
        // negated pattern, it refuses NaN too.
        if (request.Pace is not (> 0 and <= 1))
            return "--pace must be above 0 and at most 1";
        if (request.Courses != null && !Directory.Exists(request.Courses))
            return $"no folder {request.Courses} for --courses";
        // The full path is needed because a bare name such as run.replay has an empty folder part,
        // which would count as missing; made absolute, it gives the current folder. Checking now
        // spares playing a run that could not be stored.
        if (request.Record != null && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(request.Record))))
            return $"no folder for --record {request.Record}";
        if (request.Replay != null)
        {
            if (!File.Exists(request.Replay))
                return $"no replay file {request.Replay}";
            // --max-seconds and --courses are not in this list, so they may accompany a replay.
            return request.All || request.Vehicle != null || request.Level != null || request.Autopilot || request.Driven || request.Record != null
                ? "--replay plays the recorded mission with its own seed and controls: leave out --all, --vehicle, --level, --autopilot, --seed, --pace and --record"
                : null;
        }

        // The job count matters only here and is left unchecked for a single run. Parallel.For's
        // options throw on 0 and take -1 as no limit, so both are stopped before the sweep.
        if (request.All)
            return request.Record != null ? "--record writes one run: leave out --all"
                : request.Vehicle != null || request.Level != null ? "--all plays every mission: leave out --vehicle and --level"
                : request.Jobs < 1 ? "--jobs must be at least 1" : null;
        if (request.Vehicle == null || request.Level == null)
            return "name a mission with --vehicle and --level, or play them all with --all";
        return MissionChoice.Problem(request.Vehicle, request.Level);
    }
}

[JsonSerializable(typeof(MissionRunner.Result))]
internal sealed partial class ResultJson : JsonSerializerContext;
