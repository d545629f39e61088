using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Data;

namespace Offroad.App;

/// <summary>
/// Every mission of every vehicle, each in a process of its own (so one mission's run cannot change
/// another's), several at a time; one JSON line per mission in catalogue order, then a table.
/// </summary>
internal static class MissionSweep
{
    public static int Run(bool autopilot, int seed, float maxSeconds, int jobs)
    {
        var missions = Missions();
        var lines = new string[missions.Count];
        Parallel.For(0, missions.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            lines[i] = PlayInChild(missions[i].Vehicle, missions[i].Level, autopilot, seed, maxSeconds));
        var results = new List<MissionRunner.Result>();
        foreach (var line in lines)
        {
            Console.WriteLine(line);
            if (TryRead(line) is { } result)
                results.Add(result);
        }

        PrintTable(results, missions.Count);
        return 0;
    }

    private static List<(string Vehicle, int Level)> Missions()
    {
        using var host = new GameHost();
        return Vehicles.instance.getVehicleNames().SelectMany(v => Enumerable.Range(0, 6).Select(level => (v, level))).ToList();
    }

    private static string PlayInChild(string vehicle, int level, bool autopilot, int seed, float maxSeconds)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through the dotnet host, the program is the host's first argument.
        var self = Environment.ProcessPath!;
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var argument in new[]
                 {
                     "run-level", "--vehicle", vehicle, "--level", level.ToString(CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--max-seconds", maxSeconds.ToString(CultureInfo.InvariantCulture),
                 })
        {
            start.ArgumentList.Add(argument);
        }

        if (autopilot)
            start.ArgumentList.Add("--autopilot");
        using var child = Process.Start(start)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return child.ExitCode == 0 && line != null ? line
            : JsonSerializer.Serialize(new MissionRunner.Result(vehicle, level, "", false, 0, $"the run failed (exit {child.ExitCode}): {error.GetAwaiter().GetResult().Trim()}", 0), ResultJson.Default.Result);
    }

    private static MissionRunner.Result? TryRead(string line)
    {
        try
        {
            return JsonSerializer.Deserialize(line, ResultJson.Default.Result);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void PrintTable(List<MissionRunner.Result> results, int missions)
    {
        Console.WriteLine();
        Console.WriteLine($"{"game type",-12} {"missions",8} {"won",5} {"3★",4} {"2★",4} {"1★",4}");
        foreach (var group in results.GroupBy(r => r.gameType).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine($"{group.Key,-12} {group.Count(),8} {group.Count(r => r.won),5} {Stars(group, 3),4} {Stars(group, 2),4} {Stars(group, 1),4}");
        Console.WriteLine($"{"all",-12} {missions,8} {results.Count(r => r.won),5} {Stars(results, 3),4} {Stars(results, 2),4} {Stars(results, 1),4}");
        foreach (var lost in results.Where(r => !r.won))
            Console.WriteLine($"lost: {lost.vehicle} {lost.level} ({lost.gameType}): {lost.reason}");
    }

    private static int Stars(IEnumerable<MissionRunner.Result> results, int stars) => results.Count(r => r.won && r.stars == stars);
}
