/*
 * Builds the cards that HouseAdverts steps through by index. Vehicle cards are derived from the
 * showroom's data: the ratings and star threshold make the text, and the id picks the paint.
 * Location cards take their text and colours from a fixed table. Nothing is cached, so each call
 * to all builds a new list.
 */
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Platform;

/// <summary>The cards the house adverts turn through: every vehicle of the showroom, then every location.</summary>
public static class HouseAdvertCards
{
    /// <summary>
    /// Row order is the order in which the location cards appear.
    /// </summary>
    private static readonly (string name, string description, Color sky, Color ground, Color feature)[] locations =
    [
        ("forest", "Dirt tracks under the trees, muddy dips and tight bends.", new(0.35f, 0.57f, 0.85f), new(0.25f, 0.42f, 0.17f), new(0.16f, 0.33f, 0.12f)),
        ("special", "A purpose-built stage of ramps, banks and fast straights.", new(0.5f, 0.69f, 0.88f), new(0.44f, 0.54f, 0.29f), new(0.72f, 0.56f, 0.35f)),
        ("islands", "Sand bars and palm shores, with the sea never far away.", new(0.37f, 0.66f, 0.91f), new(0.54f, 0.66f, 0.29f), new(0.15f, 0.45f, 0.7f)),
        ("desert", "Rolling dunes and cactus flats under a burning sky.", new(0.54f, 0.72f, 0.9f), new(0.79f, 0.64f, 0.42f), new(0.63f, 0.47f, 0.35f)),
        ("winter", "Snowfields and frozen pines where every turn slides.", new(0.66f, 0.74f, 0.82f), new(0.91f, 0.93f, 0.96f), new(0.55f, 0.65f, 0.75f)),
        ("mountains", "Steep passes and long drops between rocky peaks.", new(0.5f, 0.56f, 0.63f), new(0.31f, 0.42f, 0.23f), new(0.45f, 0.42f, 0.4f)),
    ];

    public static IReadOnlyList<HouseAdvert> all() =>
        [.. Vehicles.instance.vehicles.Values.Select(vehicle), .. locations.Select(location)];

    private static HouseAdvert vehicle(Vehicle vehicle)
    {
        // The wording follows the vehicle's threshold alone, not the player's current total.
        var unlock = vehicle.minStarsToUnlock == 0
            ? "Yours from the first mission."
            : $"Collect {vehicle.minStarsToUnlock} stars to unlock it.";
        // Each vehicle gets its own paint on the card, spread round the colour wheel.
        var paint = hue(vehicle.id / 14f);
        return new HouseAdvert(vehicle.name, vehicle.brand, $"Best at {strongest(vehicle)}. {unlock}", isVehicle: true,
            new Color(0.45f, 0.62f, 0.85f), new Color(0.42f, 0.36f, 0.26f), paint);
    }

    /// <summary>
    /// Invariant casing gives "ISLANDS" even under a Turkish locale, which would dot the capital I.
    /// </summary>
    private static HouseAdvert location((string name, string description, Color sky, Color ground, Color feature) place) =>
        new(place.name.ToUpperInvariant(), place.description, "Free ride it any time from the menu.", isVehicle: false, place.sky, place.ground, place.feature);

    private static string strongest(Vehicle vehicle)
    {
        (string trait, float value)[] ratings =
        [
            ("engine power", vehicle.engine), ("top speed", vehicle.speed), ("braking", vehicle.brakes),
            ("handling", vehicle.controls), ("toughness", vehicle.durability),
        ];
        // On a tie MaxBy keeps the earliest entry, so the order above decides.
        return ratings.MaxBy(r => r.value).trait;
    }

    /// <summary>
    /// Expects h of zero or more; whole turns wrap, so ids 14 apart share a colour.
    /// </summary>
    private static Color hue(float h)
    {
        var k = h * 6;
        float channel(float n)
        {
            var x = (n + k) % 6;
            // Channels stay within 0.2 to 0.9. For h = 0.5, k is 3: red has x = 2 and drops to
            // 0.2, while green (x = 0) and blue (x = 4) keep 0.9, giving cyan.
            return 0.9f - (0.7f * Math.Clamp(Math.Min(x, 4 - x), 0, 1));
        }

        return new Color(channel(5), channel(3), channel(1));
    }
}
