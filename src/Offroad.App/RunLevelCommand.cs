using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Serialization;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Data;

namespace Offroad.App;

/// <summary>offroad run-level: plays one mission headless and prints its outcome as one JSON line.</summary>
internal static class RunLevelCommand
{
    private static readonly Option<string> VehicleOption = new("--vehicle") { Description = "Vehicle name, as in the showroom", Required = true };
    private static readonly Option<int> LevelOption = new("--level") { Description = "Mission index 0-5, or 6 for the free ride", Required = true };
    private static readonly Option<bool> AutopilotOption = new("--autopilot") { Description = "Let the autopilot drive" };
    private static readonly Option<int> SeedOption = new("--seed") { Description = "Seed of the run", DefaultValueFactory = _ => 0 };
    private static readonly Option<float> MaxSecondsOption = new("--max-seconds") { Description = "Stop a mission that has not ended after this many seconds of play", DefaultValueFactory = _ => 600f };

    public static Command Build()
    {
        var command = new Command("run-level", "Play one mission headless and print its outcome as a JSON line");
        command.Options.Add(VehicleOption);
        command.Options.Add(LevelOption);
        command.Options.Add(AutopilotOption);
        command.Options.Add(SeedOption);
        command.Options.Add(MaxSecondsOption);
        command.SetAction(result => Run(
            result.GetValue(VehicleOption)!, result.GetValue(LevelOption), result.GetValue(AutopilotOption),
            result.GetValue(SeedOption), result.GetValue(MaxSecondsOption)));
        return command;
    }

    private static int Run(string vehicle, int level, bool autopilot, int seed, float maxSeconds)
    {
        if (MissionChoice.Problem(vehicle, level) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        if (maxSeconds <= 0)
        {
            Console.Error.WriteLine("--max-seconds must be above 0");
            return 2;
        }

        var result = MissionRunner.run(new MissionRunner.Request(vehicle, level, autopilot, seed, maxSeconds), new Log(new ConsoleLogSink(LogLevel.Error)));
        Console.WriteLine(JsonSerializer.Serialize(result, ResultJson.Default.Result));
        return 0;
    }
}

[JsonSerializable(typeof(MissionRunner.Result))]
internal sealed partial class ResultJson : JsonSerializerContext;
