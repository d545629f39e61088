namespace Offroad.Game.Data;

/// <summary>One vehicle of the catalogue. Its name is the key the rest of the game uses for it.</summary>
public sealed class Vehicle
{
    public Vehicle(int id, string name, string brand, float engine, float speed, float brakes, float controls, float durability)
    {
        this.id = id;
        this.name = name;
        this.brand = brand;
        this.engine = engine;
        this.speed = speed;
        this.brakes = brakes;
        this.controls = controls;
        this.durability = durability;
    }

    public Vehicle(int id, string name)
        : this(id, name, "", 0, 0, 0, 0, 0)
    {
    }

    /// <summary>Position in the catalogue, 0 for the first vehicle.</summary>
    public int id { get; }

    public string name { get; }

    /// <summary>The make, which picks the logo; two vehicles may share one.</summary>
    public string brand { get; }

    public float engine { get; }

    public float speed { get; }

    public float brakes { get; }

    public float controls { get; }

    public float durability { get; }

    /// <summary>Total stars at which the vehicle unlocks; 0 = available from the start.</summary>
    public int minStarsToUnlock { get; init; }

    /// <summary>Reported when the vehicle unlocks; empty for the vehicles available from the start.</summary>
    public string achievementName { get; init; } = "";

    /// <summary>Later vehicles take less damage; grows with the position, not with durability.</summary>
    public float defence => id * 4 / 100f;
}
