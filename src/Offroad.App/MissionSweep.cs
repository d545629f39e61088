using System.Globalization;
using System.Text.Json;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Data;

namespace Offroad.App;

/// <summary>
/// Every mission of every vehicle, played in this process on worker threads, each on a game run of
/// its own (so one mission's run cannot change another's); a progress line on stderr while they
/// play, then one JSON line per mission in catalogue order, a table and the margins.
/// </summary>
internal static class MissionSweep
{
    /// <summary>
    /// Plays every mission as the request says and prints them; 1 without playing when a location's
    /// course file is broken (each such file is named on stderr), else 0.
    /// </summary>
    public static int Run(MissionRunner.Request request, int jobs)
    {
        var broken = BrokenFiles(request.courses);
        foreach (var problem in broken)
            Console.Error.WriteLine("course file rejected: " + problem);
        if (broken.Count > 0)
            return 1;

        var results = Play(request, jobs, Console.Error);
        foreach (var result in results)
            Console.WriteLine(JsonSerializer.Serialize(result, ResultJson.Default.Result));
        PrintTable(results);
        PrintMargins(results);
        return 0;
    }

    /// <summary>Every mission's result in catalogue order; a mission whose run failed is a loss that says why.</summary>
    public static MissionRunner.Result[] Play(MissionRunner.Request request, int jobs, TextWriter? progressTo)
    {
        var missions = Missions();
        var results = new MissionRunner.Result[missions.Count];
        var progress = new Progress(missions.Count, progressTo);
        Parallel.For(0, missions.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (vehicle, level) = missions[i];
            try
            {
                results[i] = MissionRunner.run(request with { vehicle = vehicle, level = level });
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                results[i] = new MissionRunner.Result(vehicle, level, "", false, 0, $"the run failed: {error.GetType().Name}: {error.Message}", 0);
            }

            progress.Done(results[i].won);
        });
        progress.End();
        return results;
    }

    private static List<string> BrokenFiles(string? courses)
    {
        using var host = new GameHost();
        if (courses != null)
            CourseFiles.readFrom(host.Runtime, courses);
        var broken = new List<string>();
        foreach (var location in GameContent.Locations)
        {
            try
            {
                CourseFiles.open(host.Runtime, location);
            }
            catch (CourseFileException error)
            {
                broken.Add(error.Message);
            }
        }

        return broken;
    }

    private static List<(string Vehicle, int Level)> Missions()
    {
        using var host = new GameHost();
        return Vehicles.instance.getVehicleNames().SelectMany(v => Enumerable.Range(0, 6).Select(level => (v, level))).ToList();
    }

    private static void PrintTable(MissionRunner.Result[] results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"game type",-12} {"missions",8} {"won",5} {"3★",4} {"2★",4} {"1★",4}");
        foreach (var group in results.Where(r => r.gameType != "").GroupBy(r => r.gameType).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine($"{group.Key,-12} {group.Count(),8} {group.Count(r => r.won),5} {Stars(group, 3),4} {Stars(group, 2),4} {Stars(group, 1),4}");
        Console.WriteLine($"{"all",-12} {results.Length,8} {results.Count(r => r.won),5} {Stars(results, 3),4} {Stars(results, 2),4} {Stars(results, 1),4}");
        foreach (var lost in results.Where(r => !r.won))
            Console.WriteLine($"lost: {lost.vehicle} {lost.level} ({lost.gameType}): {lost.reason}");
    }

    private static int Stars(IEnumerable<MissionRunner.Result> results, int stars) => results.Count(r => r.won && r.stars == stars);

    /// <summary>How much of the 3-star time the won timed missions had to spare: quartiles, and how many fell within 5–20 %.</summary>
    private static void PrintMargins(MissionRunner.Result[] results)
    {
        var margins = results.Where(r => r.margin != null).Select(r => r.margin!.Value).Order().ToArray();
        if (margins.Length == 0)
            return;
        string at(double share) => Percent(margins[(int)Math.Round(share * (margins.Length - 1))]);
        Console.WriteLine($"margin (3-star time to spare) over {margins.Length} timed wins: min {at(0)}  q1 {at(0.25)}  median {at(0.5)}  q3 {at(0.75)}  max {at(1)};"
            + $" within 5-20 %: {margins.Count(m => m is >= 0.05f and <= 0.2f)}");
    }

    private static string Percent(float share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>One line, rewritten as missions finish; none without a writer.</summary>
    private sealed class Progress(int total, TextWriter? to)
    {
        private readonly Lock gate = new();
        private int done;
        private int lost;

        public void Done(bool won)
        {
            lock (gate)
            {
                done++;
                lost += won ? 0 : 1;
                to?.Write($"\rplayed {done}/{total} missions, {lost} lost");
            }
        }

        public void End() => to?.WriteLine();
    }
}
