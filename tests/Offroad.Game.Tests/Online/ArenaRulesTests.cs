/*
 * Checks the arena server's rules by calling them directly, with no server, network or second
 * device. Each check answers null for acceptance and a refusal otherwise, so the tests compare "is
 * null" with the expected flag of their row. What a rule judges against, such as the previous
 * state, both vehicles' states and the time, is passed in with the call. One rules object, built
 * from the vehicle catalogue, serves all the tests, and the last test holds its limits against the
 * arena's own course file.
 */
using System.Numerics;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Online;
using Offroad.Net;

namespace Offroad.Game.Tests.Online;

public sealed class ArenaRulesTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the rows can use the rules' own path
    /// only through a const.
    /// </summary>
    private const string card = ArenaRules.cardPath;

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case, and building the rules
    /// starts a game run.
    /// </summary>
    private static readonly ArenaRules rules = catalogueRules();

    /// <summary>
    /// The number is how many cards the player already holds: the first is accepted, a second
    /// refused. Other paths are refused even with none held.
    /// </summary>
    [Theory]
    [InlineData(card, 0, true)]
    [InlineData(card, 1, false)]
    [InlineData("Explosions/Main", 0, false)]
    [InlineData("Effects/Smoke", 0, false)]
    [InlineData("Vehicles/Hummer H2", 0, false)]
    [InlineData("other/responsiblecard", 0, false)]
    [InlineData("", 0, false)]
    public void Spawns_only_one_card_per_player(string path, int held, bool allowed) =>
        Assert.Equal(allowed, rules.CheckSpawn(path, held) == null);

    /// <summary>
    /// Values are typed as object because the type is part of the rule: 1 as a vehicle, "3" as a
    /// bay and 1.5f as a flag are refused. Vehicle names must match the catalogue to the letter, so
    /// "Porche Cayene" passes as spelt and "hummer h2" does not. The flag rows take their limit
    /// from the picture list and move with it. In names, markup, the right-to-left override U+202E
    /// and a length of 25 are refused, as is an unlisted key.
    /// </summary>
    public static TheoryData<string, object, bool> Properties => new()
    {
        { "car_path", "Hummer H2", true },
        { "car_path", "Porche Cayene", true },
        { "car_path", "../../x", false },
        { "car_path", "hummer h2", false },
        { "car_path", "", false },
        { "car_path", 1, false },
        { "start_position_index", 0, true },
        { "start_position_index", 7, true },
        { "start_position_index", 8, false },
        { "start_position_index", -1, false },
        { "start_position_index", "3", false },
        { "player_flag", 0, true },
        { "player_flag", FlagPictures.names.Count() - 1, true },
        { "player_flag", FlagPictures.names.Count(), false },
        { "player_flag", -1, false },
        { "player_flag", 1.5f, false },
        { "player_emblema", 3, true },
        { "player_emblema", int.MaxValue, false },
        { "player_userName", "Capitain 3", true },
        { "player_userName", "<color=red>Capitain 3</color>", false },
        { "player_userName", "Capitain\u202E3", false },
        { "player_userName", new string('x', 25), false },
        { "player_userName", 3, false },
        { "isAdmin", true, false },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Player_properties_name_content_and_stay_in_bounds(string key, object value, bool allowed) =>
        Assert.Equal(allowed, rules.CheckPlayerProperty(key, value) == null);

    /// <summary>
    /// A bay has exactly one key: "03" and "+3" would both parse as 3, yet are refused. The value
    /// must be a bool, and either one passes, so a bay can be taken and freed.
    /// </summary>
    [Theory]
    [InlineData("start_position_0", true, true)]
    [InlineData("start_position_7", false, true)]
    [InlineData("start_position_8", true, false)]
    [InlineData("start_position_03", true, false)]
    [InlineData("start_position_+3", true, false)]
    [InlineData("start_position_-1", true, false)]
    [InlineData("start_position_", true, false)]
    [InlineData("start_position_index", true, false)]
    [InlineData("start_position_3", 1, false)]
    [InlineData("winner", true, false)]
    public void The_room_records_only_which_bays_are_taken(string key, object value, bool allowed) =>
        Assert.Equal(allowed, rules.CheckRoomProperty(key, value) == null);

    [Fact]
    public void Only_the_card_is_tracked_by_its_position_and_velocity()
    {
        Assert.Equal(new TrackedStream(PositionIndex: 0, VelocityIndex: 2), rules.TrackedStreamOf(card));
        Assert.Null(rules.TrackedStreamOf("Explosions/Main"));
    }

    /// <summary>
    /// Distance from the centre is measured across the floor as a whole: (127, 127) is 179.6 m out
    /// and passes, 181 m does not. Speed is likewise the vector's length: (71, 71, 0) is 100.4 m/s
    /// and refused, though 99 along one axis passes. NaN needs its own rows because every ordered
    /// comparison with it is false, so a bare "above the limit" test would let it through.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> FirstStates => new()
    {
        { new(0, 0.5f, 80), new(0, 0, -20), true },
        { new(126, 12, 0), new(5, 3, 0), true },
        { new(0, 0, 179), Vector3.Zero, true },
        { new(127, 0, 127), Vector3.Zero, true },
        { new(0, 0, 181), Vector3.Zero, false },
        { new(1e30f, 0, 0), Vector3.Zero, false },
        { new(float.NaN, 0, 0), Vector3.Zero, false },
        { new(0, float.PositiveInfinity, 0), Vector3.Zero, false },
        { new(0, -25, 0), Vector3.Zero, false },
        { new(0, 101, 0), Vector3.Zero, false },
        { Vector3.Zero, new(0, 0, 99), true },
        { Vector3.Zero, new(71, 71, 0), false },
        { Vector3.Zero, new(1e30f, 0, 0), false },
        { Vector3.Zero, new(0, float.NaN, 0), false },
    };

    /// <summary>
    /// A null previous state means there is no movement to judge, only place and speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstStates))]
    public void A_first_state_may_be_anywhere_in_the_bowl_at_a_plausible_speed(Vector3 position, Vector3 velocity, bool allowed) =>
        Assert.Equal(allowed, rules.CheckState(null, new TrackedState(position, velocity, 10)) == null);

    /// <summary>
    /// Seconds elapsed, then metres moved. 3.5 m in 0.001 s passes although that is 3500 m/s, since
    /// bunched updates need some slack; 20 m in 0.05 s exceeds it. Time running backwards earns no
    /// extra distance.
    /// </summary>
    [Theory]
    [InlineData(0.05, 3.5f, true)]
    [InlineData(0.001, 3.5f, true)]
    [InlineData(1, 95, true)]
    [InlineData(0.05, 20, false)]
    [InlineData(1, 120, false)]
    [InlineData(-0.05, 20, false)]
    public void A_state_never_jumps_further_than_a_vehicle_drives(double elapsed, float moved, bool allowed)
    {
        // Starting at x = -60 keeps even the 120 m move inside the bowl, at x = 60, so a refusal
        // can come only from the jump.
        var previous = new TrackedState(new Vector3(-60, 0, 0), new Vector3(70, 0, 0), 10);
        var next = previous with { Position = previous.Position + new Vector3(moved, 0, 0), Time = 10 + elapsed };

        Assert.Equal(allowed, rules.CheckState(previous, next) == null);
    }

    [Fact]
    public void A_fast_driver_lapping_the_bowl_with_bunched_updates_is_never_refused()
    {
        // 70 m/s round the floor at 20 updates a second, arriving up to 90 ms late and so sometimes bunched.
        TrackedState? last = null;
        var refusals = new List<string>();
        for (var i = 0; i < 20 * 120; i++)
        {
            var sent = i * 0.05;
            // Angle is arc over radius: 70 m/s on a 100 m circle is 0.7 rad/s, or 3.5 m between
            // updates.
            var angle = (float)(sent * 70 / 100);
            var state = new TrackedState(
                new Vector3(100 * MathF.Cos(angle), 0.5f, 100 * MathF.Sin(angle)),
                new Vector3(-70 * MathF.Sin(angle), 0, 70 * MathF.Cos(angle)),
                sent + (i * 37 % 10 * 0.01));
            // The lateness term makes arrivals 0.02 s or 0.12 s apart, never out of order, so 3.5
            // m can seem to take 0.02 s. Only an accepted state becomes the next one's reference.
            if (rules.CheckState(last, state) is { } refusal)
                refusals.Add($"{i}: {refusal}");
            else
                last = state;
        }

        Assert.Empty(refusals);
    }

    public static TheoryData<string, TrackedState?, TrackedState?, bool> Blows
    {
        get
        {
            // Must equal the time the test passes to the check, or every state here would count as
            // older or newer than its row says.
            const double now = 100;
            var still = new TrackedState(Vector3.Zero, Vector3.Zero, now);
            return new()
            {
                { "touching", still, still with { Position = new(5, 0, 0) }, true },
                { "corner to corner", still, still with { Position = new(6, 0, 3) }, true },
                { "across the arena", still, still with { Position = new(150, 0, 0) }, false },
                { "twenty metres off, both still", still, still with { Position = new(20, 0, 0) }, false },
                // 35 m apart when last heard of, closing at 60 m/s: they met within the latency.
                { "head-on with latency", still with { Velocity = new(30, 0, 0) }, new(new(35, 0, 0), new(-30, 0, 0), now), true },
                { "head-on too far", still with { Velocity = new(30, 0, 0) }, new(new(60, 0, 0), new(-30, 0, 0), now), false },
                // Heard of 0.2 s ago: 22 m off then, but it has driven 4 m closer since.
                { "hitter's state old", new(Vector3.Zero, new(20, 0, 0), now - 0.2), still with { Position = new(22, 0, 0) }, true },
                // Heard of 5 s ago heading for the victim: extrapolated for at most 1 s, so still far.
                { "hitter's state stale", new(Vector3.Zero, new(30, 0, 0), now - 5), still with { Position = new(150, 0, 0) }, false },
                { "no hitter vehicle", null, still, false },
                { "no victim vehicle", still, null, false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Blows))]
    public void Damage_comes_only_from_a_vehicle_in_contact_range(string blow, TrackedState? hitter, TrackedState? victim, bool allowed)
    {
        // 12 is a valid amount, so only the distance between the vehicles can decide.
        var refusal = rules.CheckCall(VehicleBehaviour.damageCall, [12f], hitter, victim, 100);

        Assert.True(allowed == (refusal == null), $"{blow}: {refusal ?? "accepted"}");
    }

    /// <summary>
    /// Both ends of 0 to 100 are accepted. The argument must be a single float: the int 10 and the
    /// double 10.0 are refused, and so is another call's name with a valid amount.
    /// </summary>
    public static TheoryData<string, object[], bool> DamageArguments => new()
    {
        { VehicleBehaviour.damageCall, [0f], true },
        { VehicleBehaviour.damageCall, [40f], true },
        { VehicleBehaviour.damageCall, [100f], true },
        { VehicleBehaviour.damageCall, [-1f], false },
        { VehicleBehaviour.damageCall, [100.5f], false },
        { VehicleBehaviour.damageCall, [1e30f], false },
        { VehicleBehaviour.damageCall, [float.NaN], false },
        { VehicleBehaviour.damageCall, [float.PositiveInfinity], false },
        { VehicleBehaviour.damageCall, [10], false },
        { VehicleBehaviour.damageCall, [10.0], false },
        { VehicleBehaviour.damageCall, ["10"], false },
        { VehicleBehaviour.damageCall, [], false },
        { VehicleBehaviour.damageCall, [10f, 10f], false },
        { "DestroyRPC", [10f], false },
    };

    [Theory]
    [MemberData(nameof(DamageArguments))]
    public void Damage_is_one_finite_float_within_a_vehicles_health(string call, object[] args, bool allowed)
    {
        // The vehicles stand 4 m apart with fresh states, so reach never causes a refusal here.
        var touching = new TrackedState(Vector3.Zero, Vector3.Zero, 100);

        Assert.Equal(allowed, rules.CheckCall(call, args, touching, touching with { Position = new(4, 0, 0) }, 100) == null);
    }

    /// <summary>
    /// Ties the rules' constants to the course file: an arena enlarged or given more bays without
    /// them fails here.
    /// </summary>
    [Fact]
    public void The_bounds_hold_the_arena_as_built()
    {
        var arena = CourseFiles.check(GameContent.Arena, CourseFiles.text(GameContent.Arena));

        Assert.Equal("bowl", arena.terrain.shape);
        Assert.Equal(ArenaRules.bayCount, arena.starts.Count);
        // A start is a point on the plan, so its Y becomes the world's Z.
        Assert.All(arena.starts, start => Assert.Null(rules.CheckState(null, new TrackedState(new Vector3(start.at.X, 0.5f, start.at.Y), Vector3.Zero, 0))));
        // The floor's edge and the wall above it are in bounds, with room to spare for a vehicle thrown past the top.
        Assert.True(arena.terrain.scale + 30 + 20 <= ArenaRules.maxDistanceFromCentre);
        Assert.True(arena.terrain.height + 50 <= ArenaRules.maxHeight);
    }

    private static ArenaRules catalogueRules()
    {
        // The names are read before the run is disposed on return; the rules outlive it.
        using var run = new GameRun();
        return new ArenaRules(Vehicles.instance.getVehicleNames());
    }
}
