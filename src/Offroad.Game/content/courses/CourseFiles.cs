using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>The course files shipped inside the game, one per location, read and checked when a location is built.</summary>
public static class CourseFiles
{
    private const string ResourcePrefix = "Offroad.Game.content.locations.";

    /// <summary>A location's file is named after it; the purpose-built stage the catalogue calls "special" goes by what it is.</summary>
    public static string fileName(string location) => (location == "special" ? "stage" : location) + ".json";

    public static string text(string location)
    {
        using var stream = typeof(CourseFiles).Assembly.GetManifestResourceStream(ResourcePrefix + fileName(location))
            ?? throw new FileNotFoundException($"no course file for location \"{location}\"", fileName(location));
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The location's course file, or none when it is missing or fails a check; every problem goes to the log.</summary>
    public static LocationFile? load(string location, Log log)
    {
        try
        {
            return check(location, text(location));
        }
        catch (Exception e) when (e is CourseFileException or FileNotFoundException)
        {
            log.Error("course file rejected: " + e.Message);
            return null;
        }
    }

    /// <summary>The location's scene from its course file; a rejected file still opens the scene, without its courses.</summary>
    public static void buildScene(string location) => LocationScene.build(load(location, Runtime.Current.Log), location);

    /// <summary>Reads and checks a course file; the first problem found is thrown.</summary>
    public static LocationFile check(string location, string json)
    {
        var file = LocationFileReader.read(fileName(location), json);
        var problems = CourseValidator.fileProblems(file, location);
        if (problems.Count > 0)
            throw problems[0];
        return file;
    }
}
