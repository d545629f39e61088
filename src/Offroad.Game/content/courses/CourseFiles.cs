using System.Collections.Concurrent;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// The course files, one per location: shipped inside the game, or for a run that asks, read from a
/// folder of edited files. A location whose file fails a check is refused, never built without it.
/// </summary>
public static class CourseFiles
{
    private const string ResourcePrefix = "Offroad.Game.content.locations.";

    // The shipped files never change while the game runs: each is read and checked once, whichever run asks first.
    private static readonly ConcurrentDictionary<string, Lazy<Checked>> shipped = new(StringComparer.Ordinal);

    private sealed record Checked(LocationFile? file, Exception? problem);

    private sealed class Source
    {
        public string? folder;
    }

    /// <summary>A location's file is named after it; the purpose-built stage the catalogue calls "special" goes by what it is.</summary>
    public static string fileName(string location) => (location == "special" ? "stage" : location) + ".json";

    public static string text(string location)
    {
        using var stream = typeof(CourseFiles).Assembly.GetManifestResourceStream(ResourcePrefix + fileName(location))
            ?? throw new FileNotFoundException($"no course file for location \"{location}\"", fileName(location));
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>From now on the run reads each location's file from this folder where it holds one, else the shipped one.</summary>
    public static void readFrom(Runtime runtime, string folder) => runtime.Single(() => new Source()).folder = folder;

    /// <summary>The run's checked file of the location; a missing or failing file throws, naming the file, line and field.</summary>
    public static LocationFile open(Runtime runtime, string location)
    {
        var found = find(runtime, location);
        return found.file ?? throw found.problem!;
    }

    /// <summary>Whether the location can be played; when not, the log says why and that it is refused.</summary>
    public static bool usable(Runtime runtime, string location)
    {
        if (find(runtime, location).problem is not { } problem)
            return true;
        runtime.Log.Error($"course file rejected: {problem.Message}; the location \"{location}\" cannot be played");
        return false;
    }

    /// <summary>The location's scene from its checked file.</summary>
    public static void buildScene(string location) => LocationScene.build(open(Runtime.Current, location), location);

    /// <summary>Reads and checks a course file; the first problem found is thrown.</summary>
    public static LocationFile check(string location, string json)
    {
        var file = LocationFileReader.read(fileName(location), json);
        var problems = CourseValidator.fileProblems(file, location);
        if (problems.Count > 0)
            throw problems[0];
        return file;
    }

    private static Checked find(Runtime runtime, string location)
    {
        var folder = runtime.Single(() => new Source()).folder;
        var edited = folder == null ? null : Path.Combine(folder, fileName(location));
        if (edited != null && File.Exists(edited))
            return attempt(location, () => File.ReadAllText(edited));
        return shipped.GetOrAdd(location, l => new Lazy<Checked>(() => attempt(l, () => text(l)))).Value;
    }

    private static Checked attempt(string location, Func<string> read)
    {
        try
        {
            return new Checked(check(location, read()), null);
        }
        catch (Exception e) when (e is CourseFileException or FileNotFoundException)
        {
            return new Checked(null, e);
        }
    }
}
