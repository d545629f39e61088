/*
 * Builds the level table that Levels copies into its groups. The iterator in build yields one
 * group per vehicle; the helpers offroad, racing, jump and checkpoints each fix a game type and
 * fill only the numbers that type uses. The group method then appends the free-mode row and
 * numbers the rows by position, and Row.toLevel turns each into a Level, adding default texts
 * where none were given. No state is kept between calls, so enumerating build again makes new
 * Level objects. Names matter as much as numbers: Levels keys groups by vehicle name and levels by
 * level name.
 */
namespace Offroad.Game.Data;

/// <summary>
/// Every vehicle's levels as data: six missions by index, then the free-mode level.
/// Built afresh for each catalogue, because the menu edits free-mode records in place.
/// </summary>
internal static class LevelCatalogue
{
    /// <summary>
    /// Joined with the vehicle name, as in "Free Mode : Dodge", which keeps the free-mode key apart
    /// from the mission names in the same group.
    /// </summary>
    private const string FreeModeNamePrefix = "Free Mode : ";
    /// <summary>
    /// Serves as both description and first hint of a free-mode level, so an edit changes both; the
    /// \n splits it over two lines.
    /// </summary>
    private const string FreeModeText = "You can train your driving skills \nin free mode";

    /// <summary>The groups in the vehicle catalogue's order, each under its vehicle's name.</summary>
    public static IEnumerable<(string vehicle, Level[] levels)> build()
    {
        // Columns: offroad(name, scene, goodFinishTime, gameTimeLimit)
        //          racing(name, scene, goodFinishTime)
        //          jump(name, scene)
        //          checkpoints(name, scene, goodFinishTime, gameTimeLimit, checkPointTimeToAdd, neededCheckpointsCount)
        // A hunt's clock starts with its first leg, a little and its good time; each gate adds about what the next
        // leg takes; the good time is some three tenths of the 3-star time, which leaves a good driver a tenth or so to spare.
        yield return group("Hyundai Santa Fe", freeModeScene: "islands",
            offroad("1 - Offroad", "forest", 100, 200, hint: "Finish sooner to get stars"),
            racing("3 - Race", "special", 80),
            jump("2 - Jump", "islands", description: "Jump to the bridge", hint: "Be careful to not get in the water"),
            checkpoints("4 - Checkpoints", "desert", 150, 190, 45, 4),
            offroad("5 - Offroad", "winter", 60, 140),
            checkpoints("6 - Checkpoints", "mountains", 30, 50, 15, 4));

        yield return group("Hummer H2", freeModeScene: "desert",
            offroad("1 - Offroad", "special", 35, 100),
            racing("2 - Race", "mountains", 135),
            checkpoints("3 - Checkpoints", "winter", 60, 90, 50, 4),
            jump("4 - Jump", "forest"),
            offroad("5 - Offroad", "islands", 30, 90),
            offroad("6 - Offroad", "winter", 30, 90));

        yield return group("Honda CRV", freeModeScene: "mountains",
            offroad("1 - Hill Climb", "mountains", 30, 90),
            racing("2 - Winter Race", "winter", 120),
            checkpoints("3 - Checkpoints", "special", 60, 60, 40, 7),
            checkpoints("4 - Checkpoints", "islands", 36, 56, 20, 6),
            jump("5 - Jump", "desert"),
            offroad("6 - Secret Road", "special", 40, 125));

        // The first two races share a type and a scene, so only the leading number keeps their
        // names distinct. Levels adds levels by name and would throw on a duplicate while it is
        // being constructed.
        yield return group("Ford Escape", freeModeScene: "forest",
            racing("1 - Winter Race", "winter", 95),
            racing("2 - Winter Race", "winter", 80),
            jump("3 - Desert Jump", "desert"),
            checkpoints("4 - Checkpoints", "special", 25, 44, 13, 6),
            jump("5 - Extreme Jump", "special"),
            racing("6 - Final Race", "special", 110));

        // The two hunts share a scene but not a time budget. The first allows 40 + 14 × 20 = 320
        // seconds to reach its 15th gate, the second 51 + 7 × 14 = 149 seconds to reach its 8th.
        yield return group("Nissan Pathfinder", freeModeScene: "desert",
            offroad("1 - Hill Climb", "mountains", 35, 100),
            offroad("2 - Hill Climb", "mountains", 40, 115),
            offroad("3 - Hill Climb", "mountains", 40, 120),
            checkpoints("4 - Checkpoints", "special", 60, 40, 20, 15),
            checkpoints("5 - Checkpoints", "special", 34, 51, 14, 8),
            offroad("6 - Offroad Downhill", "special", 50, 140));

        // The offroad mission with its own description repeats the default jump wording as a
        // literal, so editing that default does not change it. Its hint is still the offroad
        // default.
        yield return group("Infiniti JX35", freeModeScene: "desert",
            racing("1 - Race", "winter", 170),
            racing("2 - Race", "winter", 120),
            racing("3 - Race", "special", 115),
            checkpoints("4 - Forest Checkpoints", "forest", 38, 52, 16, 8),
            offroad("5 - Offroad Jumps", "winter", 25, 80, description: "Drive, jump, pass the finish line"),
            jump("6 - Jump", "islands"));

        yield return group("Jeep Grand Cherokee", freeModeScene: "special",
            checkpoints("1 - Desert Checkpoints", "desert", 40, 59, 19, 7),
            offroad("2 - Offroad", "forest", 35, 110),
            offroad("3 - Offroad", "islands", 40, 110, hint: "Be carefull to not get into water"),
            racing("4 - Race", "special", 110),
            offroad("5 - Snow Offroad", "winter", 40, 125),
            jump("6 - Jump", "desert"));

        yield return group("Toyota Land Cruiser", freeModeScene: "winter",
            offroad("1 - Offroad", "winter", 30, 85),
            checkpoints("2 - Checkpoints", "special", 35, 54, 14, 8),
            racing("3 - Race", "special", 105),
            offroad("4 - Offroad", "desert", 30, 85, hint: "Sand..."),
            jump("5 - Jump", "special", description: "Jump and get into finish line", hint: "Right speed is the most important factor"),
            checkpoints("6 - Checkpoints", "islands", 46, 65, 15, 10, hint: "Find right routes between islands"));

        yield return group("Dodge", freeModeScene: "mountains",
            offroad("1 - Offroad", "mountains", 40, 120, hint: "Be fast to get more stars"),
            checkpoints("2 - Checkpoints", "desert", 51, 69, 19, 9, hint: "Find right routes to not get into obstacles"),
            checkpoints("3 - Checkpoints", "mountains", 180, 180, 180, 7),
            jump("4 - Jump", "mountains"),
            jump("5 - Jump", "desert", hint: "Be fast"),
            checkpoints("6 - Checkpoints", "desert", 60, 30, 13, 20));

        yield return group("Ford Excursion", freeModeScene: "winter",
            racing("1 - Race", "mountains", 140),
            jump("2 - Snow Jump", "winter", hint: "Be carefull, control your speed"),
            offroad("3 - Offroad", "special", 35, 105),
            offroad("4 - Offroad", "forest", 10, 40),
            checkpoints("5 - Checkpoints", "mountains", 63, 82, 19, 11),
            checkpoints("6 - Checkpoints", "winter", 68, 83, 21, 11));

        yield return group("Nissan Xterra", freeModeScene: "forest",
            offroad("1 - Offroad", "islands", 20, 65),
            racing("2 - Race", "winter", 80),
            jump("3 - Winter Jump", "winter"),
            jump("4 - Desert Jump", "desert", hint: "Be fast"),
            offroad("5 - Desert Safari", "desert", 40, 120),
            checkpoints("6 - Mountain Checkpoints", "mountains", 74, 88, 21, 12));

        yield return group("Range Rover", freeModeScene: "special",
            checkpoints("1 - Forest Checkpoints", "forest", 30, 50, 30, 20),
            offroad("2 - Offroad", "special", 35, 110),
            racing("3 - Race", "special", 80),
            jump("4 - Jump", "special"),
            checkpoints("5 - Checkpoints", "winter", 73, 87, 19, 13),
            offroad("6 - Offroad", "islands", 35, 105));

        yield return group("Land Rover", freeModeScene: "mountains",
            checkpoints("1 - Checkpoints", "desert", 85, 98, 27, 11),
            checkpoints("2 - Checkpoints", "forest", 92, 108, 29, 11),
            checkpoints("3 - Checkpoints", "islands", 73, 86, 21, 12),
            checkpoints(" 4 - Checkpoints", "special", 75, 100, 100, 7),
            checkpoints("5 - Checkpoints", "mountains", 99, 130, 25, 13),
            offroad("6 - Offroad", "winter", 50, 145));

        yield return group("Porche Cayene", freeModeScene: "special",
            racing("1 - Race", "special", 120),
            racing("2 - Race", "winter", 80),
            checkpoints("3 - Checkpoints", "desert", 68, 80, 18, 13),
            jump("4 - Jump", "mountains"),
            racing("5 - Race", "special", 95),
            checkpoints("6 - Checkpoints", "winter", 75, 91, 18, 14));
    }

    /// <summary>
    /// The vehicle name must match the name in Vehicles exactly, case included, because
    /// Levels.setGroup looks it up ordinally and a miss leaves no active group. PlayerModel also
    /// builds its star keys from a group name and a level id, so a rename cuts the group off from
    /// stars already stored.
    /// </summary>
    private static (string vehicle, Level[] levels) group(string vehicle, string freeModeScene, params Row[] missions)
    {
        // Free mode goes last so that the missions keep indexes 0 to 5 and it gets 6; a seventh
        // mission would push it to 7. Its numbers all stay 0, which makes its clock count up.
        Row[] rows = [.. missions, new Row(FreeModeNamePrefix + vehicle, "free", freeModeScene)];
        // The id is the position in the argument list, not the number in the name: in the first
        // group "3 - Race" gets id 1 and "2 - Jump" gets id 2. Reordering missions therefore
        // changes their ids, and stars stored under an old id would then count for another
        // mission.
        return (vehicle, rows.Select((row, index) => row.toLevel(index)).ToArray());
    }

    /// <summary>
    /// The texts are passed by name to skip the two checkpoint numbers, which stay 0.
    /// </summary>
    private static Row offroad(string name, string scene, float goodFinishTime, float gameTimeLimit,
        string? description = null, string? hint = null) =>
        new(name, "offroad", scene, goodFinishTime, gameTimeLimit, description: description, hint: hint);

    /// <summary>
    /// With no time limit given, gameTimeLimit stays 0 and the clock counts up. Races take no texts
    /// of their own, so they show the defaults.
    /// </summary>
    private static Row racing(string name, string scene, float goodFinishTime) =>
        new(name, "racing", scene, goodFinishTime);

    /// <summary>
    /// All four numbers stay 0, so a jump has neither a countdown nor a good time in this table.
    /// </summary>
    private static Row jump(string name, string scene, string? description = null, string? hint = null) =>
        new(name, "jump", scene, description: description, hint: hint);

    /// <summary>
    /// Keep the order of the numbers: the three times are all floats, so swapped values still
    /// compile. For 190, 45 and 4, the clock allows 190 + 3 × 45 = 325 seconds to reach the fourth
    /// gate. There is no description parameter because the default text already states the count.
    /// </summary>
    private static Row checkpoints(string name, string scene, float goodFinishTime, float gameTimeLimit,
        float checkPointTimeToAdd, int neededCheckpointsCount, string? hint = null) =>
        new(name, "checkpoints", scene, goodFinishTime, gameTimeLimit, checkPointTimeToAdd, neededCheckpointsCount,
            hint: hint);

    /// <summary>
    /// A null text asks for the default of the game type, while an empty string would be kept as it
    /// is. Numbers left out reach the level as 0, which Level treats as unset.
    /// </summary>
    private sealed record Row(
        string name,
        string gameType,
        string scene,
        float goodFinishTime = 0,
        float gameTimeLimit = 0,
        float checkPointTimeToAdd = 0,
        int neededCheckpointsCount = 0,
        string? description = null,
        string? hint = null)
    {
        /// <summary>
        /// Each call makes a new Level, so a scene changed later on the level does not reach the
        /// row. In the initializer the left-hand names are Level's fields and the right-hand ones
        /// the row's properties. The short constructor leaves place and country empty, and
        /// hintMessage2 keeps its empty default.
        /// </summary>
        public Level toLevel(int id) => new(id, name, gameType, scene)
        {
            description = description ?? defaultDescription(gameType, neededCheckpointsCount),
            hintMessage1 = hint ?? defaultHint(gameType),
            goodFinishTime = goodFinishTime,
            gameTimeLimit = gameTimeLimit,
            checkPointTimeToAdd = checkPointTimeToAdd,
            neededCheckpointsCount = neededCheckpointsCount,
        };
    }

    /// <summary>
    /// Called only when a row has no description. The count matters for "checkpoints" alone, where
    /// 4 gives "Pass 4 checkpoints". An unknown type throws while the catalogue is being
    /// enumerated, so a new game type needs a case both here and in defaultHint, unless its rows
    /// bring their own texts.
    /// </summary>
    private static string defaultDescription(string gameType, int neededCheckpointsCount) => gameType switch
    {
        "offroad" => "Pass all checkpoints and go to the finish line",
        "racing" => "Follow the road and pass the finish line",
        "jump" => "Drive, jump, pass the finish line",
        "checkpoints" => $"Pass {neededCheckpointsCount} checkpoints",
        "free" => FreeModeText,
        _ => throw new ArgumentOutOfRangeException(nameof(gameType), gameType, "no default texts for this game type"),
    };

    /// <summary>
    /// Fills only the first hint, and only when the row has none.
    /// </summary>
    private static string defaultHint(string gameType) => gameType switch
    {
        "offroad" or "jump" => "Finish on time to get stars",
        "racing" => "Be fast to get more stars",
        "checkpoints" => "Each checkpoint will give more time",
        "free" => FreeModeText,
        _ => throw new ArgumentOutOfRangeException(nameof(gameType), gameType, "no default texts for this game type"),
    };
}
