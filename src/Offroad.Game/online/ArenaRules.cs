using System.Globalization;
using System.Numerics;
using Offroad.Game.Hud;
using Offroad.Net;
using Offroad.Net.Server;

namespace Offroad.Game.Online;

/// <summary>
/// What the arena holds plausible, so the room server refuses what no honest copy of the game sends:
/// spawns beyond the one card a player owns, properties that name no content, vehicles outside the
/// bowl or faster than any vehicle drives, and damage from a vehicle nowhere near its victim.
/// </summary>
public sealed class ArenaRules : IRoomRules
{
    public const string cardPath = "Other/ResponsibleCard";

    // The card's stream: position first, then rotation, then velocity.
    private static readonly TrackedStream cardStream = new(PositionIndex: 0, VelocityIndex: 2);

    // The bowl's floor is 110 m across the radius and its wall tops out 30 m further; a vehicle thrown onto
    // the high ground just past the wall is still honest.
    public const float maxDistanceFromCentre = 180f;

    // The floor lies at 0 and the wall tops out at 25 m; below that the vehicle fell through the ground.
    public const float minHeight = -20f;

    // The wall top plus the highest a jump off a ramp or a crash can throw a vehicle.
    public const float maxHeight = 100f;

    // The fastest vehicle tops out at 70 m/s; a downhill run or a hard knock adds to that.
    public const float maxSpeed = 100f;

    // Updates can arrive bunched after a network stall; at top speed 0.1 s of bunching is 10 m.
    public const float teleportSlack = 10f;

    // Two of the longest vehicles (5.8 m) touching corner to corner, with bull bars and racks, are this far apart.
    public const float contactReach = 8f;

    // How stale the two vehicles' last states may be when a blow arrives, on top of the extrapolation.
    public const float latencySeconds = 0.5f;

    // Positions are the vehicles' origins, not their surfaces, and arrive rounded; a little room for both.
    public const float contactSlack = 2f;

    // Receivers stop extrapolating a copy after 1 s without news and so does this check.
    public const double maxExtrapolationSeconds = 1.0;

    // A blow never takes more than a whole vehicle's health; the owner's 40-a-second window does the finer cut.
    public const float maxDamage = 100f;

    // The start markers of the arena, one per player of a full room.
    public const int bayCount = 8;

    // The game has no emblems to show; an index no receiver would size anything by.
    public const int maxEmblemIndex = 255;

    private static readonly int flagCount = FlagPictures.names.Count();

    private readonly HashSet<string> vehicleNames;

    /// <param name="vehicleNames">The catalogue's vehicle names, the only values "car_path" may take.</param>
    public ArenaRules(IEnumerable<string> vehicleNames)
    {
        this.vehicleNames = new HashSet<string>(vehicleNames, StringComparer.Ordinal);
    }

    public string? CheckSpawn(string resourcePath, int heldOfPath)
    {
        if (resourcePath != cardPath)
            return "the arena spawns nothing else over the network";
        return heldOfPath >= 1 ? "one card per player" : null;
    }

    public string? CheckPlayerProperty(string key, object value) => key switch
    {
        InstantiationResponsibleScript.carPathKey => value is string name && vehicleNames.Contains(name) ? null : "car_path names no vehicle",
        InstantiationResponsibleScript.startPositionIndexKey => value is int bay && bay is >= 0 and < bayCount ? null : $"start_position_index is not a bay 0-{bayCount - 1}",
        PlayerIdentity.flagKey => value is int flag && flag >= 0 && flag < flagCount ? null : "player_flag is not the number of a flag",
        "player_emblema" => value is int emblem && emblem is >= 0 and <= maxEmblemIndex ? null : $"player_emblema is not 0-{maxEmblemIndex}",
        // Others see it as sent, so it must already be what the server makes of a name.
        "player_userName" => value is string text && PlayerNames.Clean(text) == text ? null : "player_userName is not a clean name",
        _ => "the arena has no such player property",
    };

    /// <summary>The room records only which bays are taken; a player frees its bay by writing false.</summary>
    public string? CheckRoomProperty(string key, object value) =>
        value is bool && bayOf(key) is >= 0 and < bayCount ? null : "the arena records only taken bays";

    public TrackedStream? TrackedStreamOf(string resourcePath) => resourcePath == cardPath ? cardStream : null;

    public string? CheckState(TrackedState? previous, TrackedState next)
    {
        var (position, velocity) = (next.Position, next.Velocity);
        if (!isFinite(position) || !isFinite(velocity))
            return "not a number";
        if (new Vector2(position.X, position.Z).Length() > maxDistanceFromCentre || position.Y is < minHeight or > maxHeight)
            return "outside the arena";
        if (velocity.Length() > maxSpeed)
            return "faster than any vehicle";
        if (previous is not { } last)
            return null;
        var reach = (maxSpeed * Math.Max(0, next.Time - last.Time)) + teleportSlack;
        return Vector3.Distance(last.Position, position) > reach ? "jumped further than it can drive" : null;
    }

    public string? CheckCall(string name, ReadOnlySpan<object> args, TrackedState? caller, TrackedState? target, double now)
    {
        if (name != VehicleBehaviour.damageCall)
            return "the arena makes no such call";
        if (args.Length != 1 || args[0] is not float damage)
            return "damage is not one number";
        if (!(damage is >= 0 and <= maxDamage))
            return $"damage is not 0-{maxDamage}";
        if (caller is not { } hitter || target is not { } victim)
            return "damage from or to no vehicle";
        var apart = Vector3.Distance(whereAt(hitter, now), whereAt(victim, now));
        var allowed = contactReach + ((hitter.Velocity.Length() + victim.Velocity.Length()) * latencySeconds) + contactSlack;
        return apart > allowed ? "damage from out of reach" : null;
    }

    /// <summary>The bay a "start_position_" key names in plain decimal, or -1: "start_position_+3" or "start_position_03" name none.</summary>
    private static int bayOf(string key)
    {
        if (!key.StartsWith(InstantiationResponsibleScript.startPositionKeyPrefix, StringComparison.Ordinal))
            return -1;
        var number = key.AsSpan(InstantiationResponsibleScript.startPositionKeyPrefix.Length);
        var plain = number is [_] || number is [not '0', ..];
        return plain && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var bay) ? bay : -1;
    }

    private static bool isFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Where a vehicle is by now, going on as it last reported; never further than receivers extrapolate.</summary>
    private static Vector3 whereAt(TrackedState state, double now) =>
        state.Position + (state.Velocity * (float)Math.Clamp(now - state.Time, 0, maxExtrapolationSeconds));
}
