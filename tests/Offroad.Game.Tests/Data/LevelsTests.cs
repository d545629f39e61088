/*
 * Pins down the level catalogue: the rows of each vehicle's group with their numbers and texts,
 * the choice of an active group, and the stored level number. The catalogue belongs to the current
 * GameRun, so a test opens a run before it touches Levels.instance. It then reads levelGroups
 * directly, or picks a group with setGroup and looks levels up by index. Ids 0 to 5 are missions
 * and id 6 is the free mode level, an order that several tests count on.
 */
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Data;

public sealed class LevelsTests
{
    /// <summary>
    /// The scenes a catalogue level may name. The "freestyle" scene is not among them; a test sets
    /// it at run time.
    /// </summary>
    private static readonly string[] Locations = ["forest", "special", "islands", "desert", "winter", "mountains"];

    /// <summary>
    /// Expected both as description and as first hint of a free mode level; the space before the
    /// line break is part of the text.
    /// </summary>
    private const string FreeModeText = "You can train your driving skills \nin free mode";

    // Rows whose texts are not the defaults of their game type: group, index, description, hint.
    private static readonly (string group, int index, string? description, string? hint)[] TextExceptions =
    [
        ("Hyundai Santa Fe", 0, null, "Finish sooner to get stars"),
        ("Hyundai Santa Fe", 2, "Jump to the bridge", "Be careful to not get in the water"),
        ("Infiniti JX35", 4, "Drive, jump, pass the finish line", null),
        ("Jeep Grand Cherokee", 2, null, "Be carefull to not get into water"),
        ("Toyota Land Cruiser", 3, null, "Sand..."),
        ("Toyota Land Cruiser", 4, "Jump and get into finish line", "Right speed is the most important factor"),
        ("Toyota Land Cruiser", 5, null, "Find right routes between islands"),
        ("Dodge", 0, null, "Be fast to get more stars"),
        ("Dodge", 1, null, "Find right routes to not get into obstacles"),
        ("Dodge", 4, null, "Be fast"),
        ("Ford Excursion", 1, null, "Be carefull, control your speed"),
        ("Nissan Xterra", 3, null, "Be fast"),
    ];

    /// <summary>
    /// A zero marks a number that the game type does not use, such as the time limit of a race.
    /// Names are compared character by character, so the leading space in " 4 - Checkpoints"
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("Hyundai Santa Fe", 0, "1 - Offroad", "offroad", "forest", 100f, 200f, 0f, 0)]
    [InlineData("Hyundai Santa Fe", 1, "3 - Race", "racing", "special", 80f, 0f, 0f, 0)]
    [InlineData("Hyundai Santa Fe", 2, "2 - Jump", "jump", "islands", 0f, 0f, 0f, 0)]
    [InlineData("Hyundai Santa Fe", 3, "4 - Checkpoints", "checkpoints", "desert", 150f, 190f, 45f, 4)]
    [InlineData("Hyundai Santa Fe", 4, "5 - Offroad", "offroad", "winter", 60f, 140f, 0f, 0)]
    [InlineData("Hyundai Santa Fe", 5, "6 - Checkpoints", "checkpoints", "mountains", 30f, 50f, 15f, 4)]
    [InlineData("Hummer H2", 2, "3 - Checkpoints", "checkpoints", "winter", 60f, 90f, 50f, 4)]
    [InlineData("Honda CRV", 2, "3 - Checkpoints", "checkpoints", "special", 60f, 60f, 40f, 7)]
    [InlineData("Nissan Pathfinder", 3, "4 - Checkpoints", "checkpoints", "special", 60f, 40f, 20f, 15)]
    [InlineData("Infiniti JX35", 0, "1 - Race", "racing", "winter", 170f, 0f, 0f, 0)]
    [InlineData("Ford Excursion", 3, "4 - Offroad", "offroad", "forest", 10f, 40f, 0f, 0)]
    [InlineData("Range Rover", 0, "1 - Forest Checkpoints", "checkpoints", "forest", 30f, 50f, 30f, 20)]
    [InlineData("Land Rover", 3, " 4 - Checkpoints", "checkpoints", "special", 75f, 100f, 100f, 7)]
    [InlineData("Dodge", 2, "3 - Checkpoints", "checkpoints", "mountains", 180f, 180f, 180f, 7)]
    [InlineData("Dodge", 5, "6 - Checkpoints", "checkpoints", "desert", 60f, 30f, 13f, 20)]
    [InlineData("Porche Cayene", 0, "1 - Race", "racing", "special", 120f, 0f, 0f, 0)]
    public void FixedRowsHaveTheirExactNamesAndNumbers(string group, int index, string name, string gameType,
        string scene, float goodFinishTime, float gameTimeLimit, float checkPointTimeToAdd, int neededCheckpointsCount)
    {
        using var run = new GameRun();
        // getByIndex looks in the active group, so the group has to be chosen first.
        Levels.instance.setGroup(group);

        var level = Levels.instance.getByIndex(index);

        Assert.NotNull(level);
        // One tuple compares all eight values together, so a failure shows the whole row and not
        // just the first wrong number.
        Assert.Equal(
            (index, name, gameType, scene, goodFinishTime, gameTimeLimit, checkPointTimeToAdd, neededCheckpointsCount),
            (level.id, level.name, level.gameType, level.scene, level.goodFinishTime, level.gameTimeLimit,
                level.checkPointTimeToAdd, level.neededCheckpointsCount));
    }

    [Fact]
    public void EveryVehicleHasOneGroupOfSevenLevelsInCatalogueOrder()
    {
        using var run = new GameRun();
        var groups = Levels.instance.levelGroups;

        // The keys are compared in sequence: the groups must come in the same order as the vehicle
        // names, not merely contain the same ones.
        Assert.Equal(Vehicles.instance.getVehicleNames(), groups.Keys);
        foreach (var (vehicle, group) in groups)
        {
            Assert.Equal(7, group.Count);
            // Ids run from 0 to 6 in the order in which the group lists its levels, so position
            // and id agree.
            Assert.Equal(Enumerable.Range(0, 7), group.Values.Select(l => l.id));
            // A level is filed under its own name, so renaming one means changing its key as well.
            Assert.All(group, entry => Assert.Equal(entry.Key, entry.Value.name));
            Assert.Equal(7, group.Values.Select(l => l.name).Distinct(StringComparer.Ordinal).Count());
            Assert.All(group.Values, l => Assert.Contains(l.scene, Locations));
        }
    }

    [Fact]
    public void EveryMissionSetsOnlyTheNumbersOfItsGameTypeWithinRange()
    {
        using var run = new GameRun();
        // Take(6) leaves out the free mode level at the end of each group; 14 groups with 6
        // missions each make the 84 expected below.
        var missions = Levels.instance.levelGroups.Values.SelectMany(g => g.Values.Take(6)).ToList();

        Assert.Equal(84, missions.Count);
        Assert.All(missions, level =>
        {
            var numbers = (level.goodFinishTime, level.gameTimeLimit, level.checkPointTimeToAdd, level.neededCheckpointsCount);
            switch (level.gameType)
            {
                case "offroad":
                    Assert.InRange(level.goodFinishTime, 10f, 100f);
                    Assert.InRange(level.gameTimeLimit, 40f, 200f);
                    // Numbers that this game type does not use must be exactly 0, so a value
                    // entered in the wrong column of a row shows up here.
                    Assert.Equal((0f, 0), (level.checkPointTimeToAdd, level.neededCheckpointsCount));
                    break;
                case "racing":
                    Assert.InRange(level.goodFinishTime, 80f, 170f);
                    // A race has a good finish time but no time limit, so the limit must be 0 as
                    // well.
                    Assert.Equal((0f, 0f, 0), (level.gameTimeLimit, level.checkPointTimeToAdd, level.neededCheckpointsCount));
                    break;
                case "checkpoints":
                    Assert.InRange(level.goodFinishTime, 10f, 180f);
                    Assert.InRange(level.gameTimeLimit, 30f, 190f);
                    Assert.InRange(level.checkPointTimeToAdd, 13f, 180f);
                    Assert.InRange(level.neededCheckpointsCount, 4, 20);
                    break;
                case "jump":
                    // A jump has neither times nor checkpoints, so all four numbers are 0.
                    Assert.Equal((0f, 0f, 0f, 0), numbers);
                    break;
                default:
                    // A misspelt or new game type ends here, and so would a "free" level among the
                    // first six; a new type needs a case of its own above.
                    Assert.Fail($"mission \"{level.name}\" has game type \"{level.gameType}\"");
                    break;
            }
        });
    }

    [Fact]
    public void EveryGroupEndsWithAFreeModeLevelOfItsVehicle()
    {
        using var run = new GameRun();

        Assert.All(Levels.instance.levelGroups, entry =>
        {
            // Relies on the group listing its levels in catalogue order. The id is checked as
            // well, so a level added behind free mode would fail here.
            var free = entry.Value.Values.Last();
            Assert.Equal((6, "Free Mode : " + entry.Key, "free"), (free.id, free.name, free.gameType));
            Assert.Equal((0f, 0f, 0f, 0),
                (free.goodFinishTime, free.gameTimeLimit, free.checkPointTimeToAdd, free.neededCheckpointsCount));
            Assert.Equal((FreeModeText, FreeModeText), (free.description, free.hintMessage1));
            Assert.Contains(free.scene, Locations);
        });
    }

    [Fact]
    public void TextsAreTheGameTypeDefaultsExceptWhereARowSaysOtherwise()
    {
        using var run = new GameRun();

        foreach (var (vehicle, group) in Levels.instance.levelGroups)
        {
            foreach (var level in group.Values)
            {
                // The rows are value tuples, so without a match FirstOrDefault returns one with
                // null texts and not a null reference; both texts then fall back to the defaults.
                var exception = TextExceptions.FirstOrDefault(e => e.group == vehicle && e.index == level.id);
                // A row may replace one text and keep the other: one that gives just a hint still
                // expects the default description.
                var expected = (exception.description ?? DefaultDescription(level), exception.hint ?? DefaultHint(level.gameType));
                // The comparison is made by hand so that the message can name the vehicle and the
                // level, which a plain Equal inside these loops would not show.
                Assert.True(expected == (level.description, level.hintMessage1),
                    $"{vehicle} {level.id}: expected {expected}, got ({level.description}, {level.hintMessage1})");
                // These fields carry no data in the catalogue, but the texts are empty strings and
                // not null.
                Assert.Equal(("", "", "", 0), (level.hintMessage2, level.place, level.country, level.neededStarsCount));
            }
        }
    }

    [Fact]
    public void NoGroupIsActiveUntilOneIsChosen()
    {
        using var run = new GameRun();

        // Range(-1, 9) runs from -1 to 7: the seven ids in use and one step beyond either end.
        Assert.All(Enumerable.Range(-1, 9), index => Assert.Null(Levels.instance.getByIndex(index)));
        // Before a first choice getLevels gives an empty collection, while after choosing an
        // unknown name it gives null; a caller has to cope with both.
        Assert.Empty(Levels.instance.getLevels()!);
    }

    [Theory]
    [InlineData("")]
    [InlineData("BMW X5")]
    [InlineData("hummer h2")]
    public void ChoosingANameWithoutAGroupLeavesNoActiveGroup(string groupName)
    {
        using var run = new GameRun();
        // A valid group is made active first, so that the next call must clear it and not just
        // leave nothing chosen. The lower-case row shows that group names are matched by case.
        Levels.instance.setGroup("Hummer H2");

        Levels.instance.setGroup(groupName);

        Assert.Null(Levels.instance.getLevels());
        Assert.Null(Levels.instance.levelNameMap);
        Assert.All(Enumerable.Range(0, 7), index => Assert.Null(Levels.instance.getByIndex(index)));
    }

    [Fact]
    public void IndexesOutsideTheGroupYieldNoneInEveryGroup()
    {
        using var run = new GameRun();

        // The ids end at 6, so 7 and -1 are the nearest misses; the lookup must return null for
        // them and not throw.
        Assert.All(Levels.instance.levelGroups.Keys, group =>
        {
            Levels.instance.setGroup(group);
            Assert.Null(Levels.instance.getByIndex(7));
            Assert.Null(Levels.instance.getByIndex(-1));
            Assert.Equal("Free Mode : " + group, Levels.instance.getByIndex(6)?.name);
        });
    }

    [Fact]
    public void ChangingGroupReindexesTheNewGroup()
    {
        using var run = new GameRun();
        Levels.instance.setGroup("Hyundai Santa Fe");
        Levels.instance.setGroup("Honda CRV");

        // In the group chosen first, index 1 is "3 - Race", so this name shows that the index was
        // rebuilt for the second group.
        Assert.Equal("2 - Winter Race", Levels.instance.getByIndex(1)?.name);
        Assert.Same(Levels.instance.levelGroups["Honda CRV"], Levels.instance.getLevels());
        // levelNameMap leads from index to level name; sorted by index, its names must match the
        // keys of the group in their order.
        Assert.Equal(Levels.instance.levelGroups["Honda CRV"].Keys, Levels.instance.levelNameMap!.OrderBy(p => p.Key).Select(p => p.Value));
    }

    [Fact]
    public void FreeModeSceneChangeStaysInItsGroupAndItsRun()
    {
        using (var run = new GameRun())
        {
            // The scenes are copied out as plain strings before the change, so the later
            // assignment to a level cannot alter this record.
            var scenesBefore = FreeModeScenes();
            Levels.instance.setGroup("Dodge");

            // getByIndex hands out the catalogue's own level object, so the assignment shows in
            // levelGroups and is still there after switching groups.
            Levels.instance.getByIndex(6)!.scene = "freestyle";

            var expected = new Dictionary<string, string>(scenesBefore) { ["Dodge"] = "freestyle" };
            Assert.Equal(expected, FreeModeScenes());
            Levels.instance.setGroup("Land Rover");
            Levels.instance.setGroup("Dodge");
            Assert.Equal("freestyle", Levels.instance.getByIndex(6)!.scene);
        }

        using var nextRun = new GameRun();
        // A new run builds its own catalogue, so the scene is "mountains" again and not the value
        // set in the run before.
        Assert.Equal("mountains", Levels.instance.levelGroups["Dodge"]["Free Mode : Dodge"].scene);
    }

    [Fact]
    public void AFreshStoreStartsAtLevelOne()
    {
        using var run = new GameRun();

        // Reading the property is the step under test: it creates the catalogue, which loads the
        // level number and writes 1 to a store that has none.
        _ = Levels.instance;

        Assert.Equal(1, Levels.currentLevelID);
        Assert.Equal(1, run.Store.GetInt("Level"));
    }

    [Fact]
    public void AStoredLevelIsLoadedUnchangedAndEveryChangeIsWrittenAtOnce()
    {
        using var run = new GameRun();
        // Has to come before the first use of Levels.instance, since the stored number is read
        // when the catalogue is created.
        run.Store.SetInt("Level", 5);

        var levels = Levels.instance;
        // The pairs hold the number in memory and the number in the store, which must agree after
        // each change. setLevel may also go down, here from 6 to 3.
        Assert.Equal((5, 5), (levels.getCurrentLevelID(), run.Store.GetInt("Level")));

        levels.increaseLevel();
        Assert.Equal((6, 6), (Levels.currentLevelID, run.Store.GetInt("Level")));

        levels.setLevel(3);
        Assert.Equal((3, 3), (Levels.currentLevelID, run.Store.GetInt("Level")));
    }

    [Fact]
    public void TheCatalogueAndItsLevelNumberBelongToOneRun()
    {
        Levels first;
        using (var run = new GameRun())
        {
            first = Levels.instance;
            Assert.Same(first, Levels.instance);
            first.setLevel(9);
        }

        using var nextRun = new GameRun();
        // Must be read before the next line creates the catalogue. Until then the number is 0,
        // neither the 9 of the last run nor the 1 that a fresh store receives.
        Assert.Equal(0, Levels.currentLevelID);
        Assert.NotSame(first, Levels.instance);
    }

    /// <summary>
    /// Maps each vehicle to the scene of its last level, which is the free mode one.
    /// </summary>
    private static Dictionary<string, string> FreeModeScenes() =>
        Levels.instance.levelGroups.ToDictionary(g => g.Key, g => g.Value.Values.Last().scene);

    /// <summary>
    /// Takes the whole level because the checkpoints text contains its count: a level that needs 4
    /// expects "Pass 4 checkpoints".
    /// </summary>
    private static string DefaultDescription(Level level) => level.gameType switch
    {
        "offroad" => "Pass all checkpoints and go to the finish line",
        "racing" => "Follow the road and pass the finish line",
        "jump" => "Drive, jump, pass the finish line",
        "checkpoints" => "Pass " + level.neededCheckpointsCount + " checkpoints",
        _ => FreeModeText,
    };

    /// <summary>
    /// Offroad and jump share a hint although their descriptions differ. The last arm serves free
    /// mode, and any type not listed here would get its text too.
    /// </summary>
    private static string DefaultHint(string gameType) => gameType switch
    {
        "offroad" or "jump" => "Finish on time to get stars",
        "racing" => "Be fast to get more stars",
        "checkpoints" => "Each checkpoint will give more time",
        _ => FreeModeText,
    };
}
