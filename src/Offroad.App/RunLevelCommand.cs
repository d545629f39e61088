using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Serialization;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;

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

    public static Command Build()
    {
        var command = new Command("run-level", "Play missions headless and print each outcome as a JSON line");
        foreach (var option in new Option[] { VehicleOption, LevelOption, AllOption, JobsOption, AutopilotOption, SeedOption, MaxSecondsOption, PaceOption, CoursesOption })
            command.Options.Add(option);
        command.SetAction(result => Run(new Request(
            result.GetValue(VehicleOption), result.GetValue(LevelOption), result.GetValue(AllOption), result.GetValue(JobsOption),
            result.GetValue(AutopilotOption), result.GetValue(SeedOption), result.GetValue(MaxSecondsOption), result.GetValue(PaceOption),
            result.GetValue(CoursesOption))));
        return command;
    }

    private sealed record Request(string? Vehicle, int? Level, bool All, int Jobs, bool Autopilot, int Seed, float MaxSeconds, float Pace, string? Courses);

    /// <summary>0 when every mission asked for was played (won or lost), 1 when a course file is broken, 2 for a bad request.</summary>
    private static int Run(Request request)
    {
        if (Problem(request) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var mission = new MissionRunner.Request("", 0, request.Autopilot, request.Seed, request.MaxSeconds, request.Pace, request.Courses);
        if (request.All)
            return MissionSweep.Run(mission, request.Jobs);

        try
        {
            var result = MissionRunner.run(mission with { vehicle = request.Vehicle!, level = request.Level!.Value }, new Log(new ConsoleLogSink(LogLevel.Error)));
            Console.WriteLine(JsonSerializer.Serialize(result, ResultJson.Default.Result));
            return 0;
        }
        catch (CourseFileException error)
        {
            Console.Error.WriteLine("course file rejected: " + error.Message);
            return 1;
        }
    }

    private static string? Problem(Request request)
    {
        if (request.MaxSeconds <= 0)
            return "--max-seconds must be above 0";
        if (request.Pace is not (> 0 and <= 1))
            return "--pace must be above 0 and at most 1";
        if (request.Courses != null && !Directory.Exists(request.Courses))
            return $"no folder {request.Courses} for --courses";
        if (request.All)
            return request.Vehicle != null || request.Level != null ? "--all plays every mission: leave out --vehicle and --level"
                : request.Jobs < 1 ? "--jobs must be at least 1" : null;
        if (request.Vehicle == null || request.Level == null)
            return "name a mission with --vehicle and --level, or play them all with --all";
        return MissionChoice.Problem(request.Vehicle, request.Level);
    }
}

[JsonSerializable(typeof(MissionRunner.Result))]
internal sealed partial class ResultJson : JsonSerializerContext;
