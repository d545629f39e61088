using Offroad.Game.Data;

namespace Offroad.Game.Play.Replays;

/// <summary>
/// The best run of each mission, one replay file per mission in the data folder's "replays", named by the
/// vehicle's and the mission's index so that no name from a file or a player reaches the path.
/// </summary>
public static class BestRuns
{
    public const string folderName = "replays";

    public static string pathOf(string dataFolder, int vehicleIndex, int level) =>
        Path.Combine(dataFolder, folderName, $"vehicle{vehicleIndex}-level{level}.replay");

    /// <summary>Keeps the run when it is a win that beats the stored one, or the stored one is unreadable or of other physics; true when kept.</summary>
    public static bool offer(string dataFolder, Replay run)
    {
        if (!run.outcome.won || Vehicles.instance.getByName(run.vehicle) is not { } vehicle)
            return false;
        var path = pathOf(dataFolder, vehicle.id, run.level);
        if (load(path, run.fingerprint) is { } best && !run.beats(best))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        ReplayFile.write(path, run);
        return true;
    }

    /// <summary>The stored best run of the mission when there is one recorded on these physics, else null.</summary>
    public static Replay? load(string dataFolder, string vehicle, int level, string fingerprint) =>
        Vehicles.instance.getByName(vehicle) is { } found ? load(pathOf(dataFolder, found.id, level), fingerprint) : null;

    private static Replay? load(string path, string fingerprint)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var replay = ReplayFile.read(path);
            return replay.fingerprint == fingerprint ? replay : null;
        }
        catch (ReplayFileException)
        {
            return null;
        }
    }
}
