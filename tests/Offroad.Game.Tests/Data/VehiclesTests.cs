/*
 * Pins down the vehicle catalogue: lookup by name and index, table order, ratings, unlock
 * thresholds and the defence derived from a vehicle's position. Tests reach it through
 * Vehicles.instance inside a GameRun, because the catalogue belongs to the current run and is
 * rebuilt for the next. Names, ids and star thresholds depend on one another, so inserting or
 * reordering a vehicle breaks several of these tests together.
 */
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Data;

public sealed class VehiclesTests
{
    /// <summary>
    /// Names are compared by exact spelling and case. "Porche Cayene" is the key as the table
    /// spells it, so the usual spelling of that name finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Hyundai Santa Fe", 0)]
    [InlineData("Porche Cayene", 13)]
    [InlineData("Land Rover", 12)]
    [InlineData("BMW X5", null)]
    [InlineData("", null)]
    [InlineData("porche cayene", null)]
    [InlineData("Porsche Cayenne", null)]
    public void GetByNameFindsOnlyExactNames(string name, int? expectedId)
    {
        using var run = new GameRun();

        // A missed lookup turns into a null id through the conditional access, so one assertion
        // covers both found and absent names.
        Assert.Equal(expectedId, Vehicles.instance.getByName(name)?.id);
    }

    [Theory]
    [InlineData(0, "Hyundai Santa Fe")]
    [InlineData(13, "Porche Cayene")]
    [InlineData(14, null)]
    [InlineData(-1, null)]
    [InlineData(int.MaxValue, null)]
    public void GetByIndexCoversTheTableOnly(int index, string? expectedName)
    {
        using var run = new GameRun();

        Assert.Equal(expectedName, Vehicles.instance.getByIndex(index)?.name);
    }

    [Fact]
    public void IdsFollowTableOrderAndLeadFromEachVehicleToTheNext()
    {
        using var run = new GameRun();
        var vehicles = Vehicles.instance;
        var names = vehicles.getVehicleNames();

        Assert.Equal(14, names.Length);
        Assert.Equal(("Hyundai Santa Fe", "Porche Cayene"), (names[0], names[^1]));
        Assert.Equal(14, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names.Select((name, index) => (name, index)), entry =>
        {
            var vehicle = vehicles.getByName(entry.name)!;
            Assert.Equal(entry.index, vehicle.id);
            Assert.Same(vehicle, vehicles.getByIndex(vehicle.id));
        });
        // The last id is 13, so the next index, 14, gives null. Code that steps from a vehicle to
        // the next can take that as the end of the table.
        Assert.Null(vehicles.getByIndex(vehicles.getByName("Porche Cayene")!.id + 1));
    }

    [Fact]
    public void UnlockThresholdsRiseAndEachUnlockableVehicleHasItsAchievement()
    {
        using var run = new GameRun();
        var all = Vehicles.instance.vehicles.Values.ToList();

        // This compares order as well as values, so the map has to enumerate its vehicles in table
        // order.
        Assert.Equal([0, 0, 24, 39, 52, 64, 77, 90, 103, 116, 129, 155, 169, 183], all.Select(v => v.minStarsToUnlock));
        // The expected name is built from the vehicle's own: "Honda CRV" gives
        // "achievement_honda_crv". The two vehicles with a threshold of 0 have nothing to unlock
        // and carry an empty name.
        Assert.All(all, v => Assert.Equal(
            v.minStarsToUnlock == 0 ? "" : "achievement_" + v.name.ToLowerInvariant().Replace(' ', '_'),
            v.achievementName));
    }

    /// <summary>
    /// The brand cannot be taken from the first word of the name: Range Rover belongs to "Land
    /// Rover". Nor is 1.0 an upper limit, since Land Rover's engine is rated 1.5.
    /// </summary>
    [Theory]
    [InlineData("Hyundai Santa Fe", "Hyundai", 0.55f, 0.5f, 0.5f, 0.5f, 0.3f)]
    [InlineData("Hummer H2", "Hummer", 0.85f, 0.6f, 0.6f, 0.45f, 0.35f)]
    [InlineData("Honda CRV", "Honda", 0.65f, 0.6f, 0.5f, 0.5f, 0.4f)]
    [InlineData("Ford Escape", "Ford", 0.7f, 0.75f, 0.5f, 0.5f, 0.45f)]
    [InlineData("Nissan Pathfinder", "Nissan", 0.75f, 0.7f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Infiniti JX35", "Infiniti", 0.75f, 0.7f, 0.6f, 0.6f, 0.55f)]
    [InlineData("Jeep Grand Cherokee", "Jeep", 0.85f, 0.75f, 0.6f, 0.6f, 0.6f)]
    [InlineData("Toyota Land Cruiser", "Toyota", 0.95f, 0.8f, 0.7f, 0.6f, 0.65f)]
    [InlineData("Dodge", "Dodge", 0.95f, 0.7f, 0.85f, 0.75f, 0.7f)]
    [InlineData("Ford Excursion", "Ford", 0.65f, 0.6f, 0.5f, 0.5f, 0.75f)]
    [InlineData("Nissan Xterra", "Nissan", 0.8f, 0.7f, 1.0f, 1.0f, 0.8f)]
    [InlineData("Range Rover", "Land Rover", 0.9f, 0.9f, 0.8f, 0.8f, 0.85f)]
    [InlineData("Land Rover", "Land Rover", 1.5f, 0.3f, 1.0f, 0.3f, 0.95f)]
    [InlineData("Porche Cayene", "Porche", 1.0f, 1.0f, 1.0f, 1.0f, 1.0f)]
    public void RatingsAreExactlyAsRated(string name, string brand, float engine, float speed, float brakes,
        float controls, float durability)
    {
        using var run = new GameRun();

        var v = Vehicles.instance.getByName(name)!;

        Assert.Equal((brand, engine, speed, brakes, controls, durability),
            (v.brand, v.engine, v.speed, v.brakes, v.controls, v.durability));
    }

    /// <summary>
    /// A threshold counts as crossed when starsBefore &lt; threshold &lt;= starsAfter, so 23 to 24
    /// unlocks Honda CRV but 24 to 30 does not. Going from 20 to 45 passes both 24 and 39, and the
    /// lower one is reported. Vehicles with threshold 0 are not reported even from 0 stars, and a
    /// falling count gives null.
    /// </summary>
    [Theory]
    [InlineData(23, 24, "Honda CRV")]
    [InlineData(24, 30, null)]
    [InlineData(20, 45, "Honda CRV")]
    [InlineData(38, 39, "Ford Escape")]
    [InlineData(63, 64, "Infiniti JX35")]
    [InlineData(64, 65, null)]
    [InlineData(182, 183, "Porche Cayene")]
    [InlineData(183, 200, null)]
    [InlineData(0, 0, null)]
    [InlineData(0, 1000, "Honda CRV")]
    [InlineData(30, 20, null)]
    public void GetUnlockedVehicleReportsTheFirstThresholdCrossed(int starsBefore, int starsAfter, string? expected)
    {
        using var run = new GameRun();

        Assert.Equal(expected, Vehicles.instance.getUnlockedVehicle(starsBefore, starsAfter)?.name);
    }

    [Theory]
    [InlineData("Hyundai Santa Fe", 0f)]
    [InlineData("Honda CRV", 0.08f)]
    [InlineData("Land Rover", 0.48f)]
    [InlineData("Porche Cayene", 0.52f)]
    public void DefenceGrowsWithThePositionInTheTable(string name, float expected)
    {
        using var run = new GameRun();

        // The expected values are 0.04 times the id: 2 gives 0.08, 12 gives 0.48 and 13 gives
        // 0.52. The comparison has no tolerance, so rearranging the arithmetic could fail in the
        // last bit.
        Assert.Equal(expected, Vehicles.instance.getByName(name)!.defence);
    }

    [Fact]
    public void ShortConstructorLeavesEverythingElseUnset()
    {
        var v = new Vehicle(3, "Test Car");

        // Defence is not left at zero like the other ratings, because it follows from the id: 3
        // gives 0.12.
        Assert.Equal((3, "Test Car", "", 0f, 0f, 0f, 0f, 0f, 0, "", 0.12f),
            (v.id, v.name, v.brand, v.engine, v.speed, v.brakes, v.controls, v.durability, v.minStarsToUnlock,
                v.achievementName, v.defence));
    }

    [Fact]
    public void TheCatalogueIsBuiltOncePerRunAndHandsOutItsOwnMap()
    {
        Vehicles first;
        using (var run = new GameRun())
        {
            first = Vehicles.instance;
            Assert.Same(first, Vehicles.instance);
            Assert.Same(first.vehicles, first.getLevels());
        }

        using var nextRun = new GameRun();
        // A reference kept from an earlier run is stale, so callers should fetch the instance
        // again after a new host is made.
        Assert.NotSame(first, Vehicles.instance);
    }
}
