using Offroad.Engine;

namespace Offroad.Game.Data;

/// <summary>The fixed table of drivable vehicles, in showroom order. Holds no player state.</summary>
public sealed class Vehicles
{
    private Vehicles()
    {
        // add(id, name, brand, engine, speed, brakes, controls, durability, minStarsToUnlock, achievementName)
        add(0, "Hyundai Santa Fe", "Hyundai", 0.55f, 0.5f, 0.5f, 0.5f, 0.3f, 0, "");
        add(1, "Hummer H2", "Hummer", 0.85f, 0.6f, 0.6f, 0.45f, 0.35f, 0, "");
        add(2, "Honda CRV", "Honda", 0.65f, 0.6f, 0.5f, 0.5f, 0.4f, 24, "achievement_honda_crv");
        add(3, "Ford Escape", "Ford", 0.7f, 0.75f, 0.5f, 0.5f, 0.45f, 39, "achievement_ford_escape");
        add(4, "Nissan Pathfinder", "Nissan", 0.75f, 0.7f, 0.5f, 0.5f, 0.5f, 52, "achievement_nissan_pathfinder");
        add(5, "Infiniti JX35", "Infiniti", 0.75f, 0.7f, 0.6f, 0.6f, 0.55f, 64, "achievement_infiniti_jx35");
        add(6, "Jeep Grand Cherokee", "Jeep", 0.85f, 0.75f, 0.6f, 0.6f, 0.6f, 77, "achievement_jeep_grand_cherokee");
        add(7, "Toyota Land Cruiser", "Toyota", 0.95f, 0.8f, 0.7f, 0.6f, 0.65f, 90, "achievement_toyota_land_cruiser");
        add(8, "Dodge", "Dodge", 0.95f, 0.7f, 0.85f, 0.75f, 0.7f, 103, "achievement_dodge");
        add(9, "Ford Excursion", "Ford", 0.65f, 0.6f, 0.5f, 0.5f, 0.75f, 116, "achievement_ford_excursion");
        add(10, "Nissan Xterra", "Nissan", 0.8f, 0.7f, 1.0f, 1.0f, 0.8f, 129, "achievement_nissan_xterra");
        add(11, "Range Rover", "Land Rover", 0.9f, 0.9f, 0.8f, 0.8f, 0.85f, 155, "achievement_range_rover");
        add(12, "Land Rover", "Land Rover", 1.5f, 0.3f, 1.0f, 0.3f, 0.95f, 169, "achievement_land_rover");
        add(13, "Porche Cayene", "Porche", 1.0f, 1.0f, 1.0f, 1.0f, 1.0f, 183, "achievement_porche_cayene");
        createVehicleNameMap();
    }

    public static Vehicles instance => Runtime.Current.Single(() => new Vehicles());

    /// <summary>The names of the table, where no game runs: a dedicated server checks vehicle names against them.</summary>
    public static string[] catalogueNames() => new Vehicles().getVehicleNames();

    /// <summary>Model name to vehicle, in table order.</summary>
    public OrderedDictionary<string, Vehicle> vehicles { get; } = new(StringComparer.Ordinal);

    /// <summary>Position in the table to model name.</summary>
    public Dictionary<int, string> vehicleNameMap { get; private set; } = [];

    public Vehicle? getByName(string name) => vehicles.GetValueOrDefault(name);

    public Vehicle? getByIndex(int index) =>
        vehicleNameMap.TryGetValue(index, out var name) ? getByName(name) : null;

    public string[] getVehicleNames() => [.. vehicles.Keys];

    /// <summary>The map itself, so callers see the catalogue, not a copy.</summary>
    public OrderedDictionary<string, Vehicle> getLevels() => vehicles;

    /// <summary>
    /// The first vehicle whose threshold this gain of stars crossed. One win reports one unlock,
    /// even when it crosses two thresholds.
    /// </summary>
    public Vehicle? getUnlockedVehicle(int starsBefore, int starsAfter) =>
        vehicles.Values.FirstOrDefault(v => v.minStarsToUnlock > starsBefore && v.minStarsToUnlock <= starsAfter);

    public void createVehicleNameMap()
    {
        vehicleNameMap = vehicles.Keys.Select((name, index) => (name, index)).ToDictionary(p => p.index, p => p.name);
    }

    private void add(int id, string name, string brand, float engine, float speed, float brakes, float controls,
        float durability, int minStarsToUnlock, string achievementName)
    {
        vehicles.Add(name, new Vehicle(id, name, brand, engine, speed, brakes, controls, durability)
        {
            minStarsToUnlock = minStarsToUnlock,
            achievementName = achievementName,
        });
    }
}
