/*
 * Crashes and drops test vehicles to check the impacts that VehicleDamage reports and the dents it
 * leaves in the body mesh. The constructor lays the ground, each test builds its vehicle on or
 * above it, and Record subscribes to ImpactProcessed before the host steps, so the list fills
 * while the simulation runs. CrashIntoWall adds the wall, drives the vehicle into it and returns
 * the strongest squared impact, which the tests hold against the two thresholds. The capping test
 * calls MeshDent directly and steps nothing.
 */
using System.Numerics;
using Offroad.Engine;
using Xunit.Abstractions;

namespace Offroad.Engine.Tests.Vehicles;

/// <summary>Impacts measured from collisions of the body, the dents they leave, and repair.</summary>
public sealed class VehicleDamageTests : IDisposable
{
    private const int FramesPerSecond = 50;

    // The game's thresholds: a squared impact above 10 destroys, above 10 / 3 in free rides.
    private const float Destroying = 10f;
    /// <summary>
    /// About 3.33; the gentle cases must stay under three quarters of it, which is 2.5.
    /// </summary>
    private const float FreeRideDestroying = Destroying / 3;

    /// <summary>
    /// The z of the wall's near side: CrashIntoWall centres a 0.5 m thick box 0.25 m behind it.
    /// </summary>
    private const float WallFace = 20f;
    private readonly GameHost host = new();
    private readonly ITestOutputHelper output;

    public VehicleDamageTests(ITestOutputHelper output)
    {
        this.output = output;
        TestVehicle.FlatGround();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(20f)]
    [InlineData(15f)]
    public void A_wall_crash_is_a_destroying_impact_that_dents_the_front(float speed)
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        var damage = vehicle.GetComponent<VehicleDamage>()!;
        // A copy, so the comparison below still has the undented positions after the crash.
        var original = damage.Body!.Mesh!.Vertices.ToArray();

        var strongest = CrashIntoWall(vehicle, speed);
        output.WriteLine($"wall at {speed} m/s: squared impact {strongest:0.0}");

        // Impacts are compared squared: more than 20 here means a vector longer than about 4.5.
        Assert.True(strongest > 2 * Destroying, $"squared impact {strongest}");
        Assert.Equal(damage.LastImpactVector.LengthSquared(), strongest, 3);
        var dented = damage.Body.Mesh!.Vertices;
        // The front face lies at z = 2.3 and the next row of grid vertices at 1.725, so 2.2 picks
        // the front face alone. A positive difference is a vertex pushed backwards.
        var frontDent = Enumerable.Range(0, original.Length).Where(i => original[i].Z > 2.2f).Max(i => original[i].Z - dented[i].Z);
        Assert.True(frontDent > 0.05f, $"the front went in by {frontDent} m");
        // The rear half must be exactly as before: a frontal dent may not reach behind the middle.
        Assert.All(Enumerable.Range(0, original.Length).Where(i => original[i].Z < 0), i => Assert.Equal(original[i], dented[i]));
    }

    [Fact]
    public void A_nudge_into_the_wall_stays_well_below_the_free_ride_threshold()
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));

        var strongest = CrashIntoWall(vehicle, 3f);
        output.WriteLine($"wall at 3 m/s: squared impact {strongest:0.00}");

        Assert.InRange(strongest, 0f, FreeRideDestroying * 0.75f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Landing_on_the_wheels_from_two_metres_stays_well_below_the_free_ride_threshold(bool lowBody)
    {
        // The mounts sit 0.35 above the vehicle's origin, so with a wheel level with its mount the
        // tyre's underside starts at 2.03 + 0.35 - 0.38 = 2 m.
        var vehicle = TestVehicle.Build(new Vector3(0, 2f + TestVehicle.WheelRadius - 0.35f, 0), lowBody: lowBody);
        var impacts = Record(vehicle);

        host.Step(3 * FramesPerSecond);

        // The suspension may take the whole landing, leaving no impacts; without the default 0,
        // Max would throw on the empty list.
        var strongest = impacts.Select(i => i.LengthSquared()).DefaultIfEmpty(0).Max();
        output.WriteLine($"2 m drop, low body {lowBody}: {impacts.Count} impacts, squared {strongest:0.00}");
        Assert.Equal(4, vehicle.GroundedWheels);
        Assert.InRange(strongest, 0f, FreeRideDestroying * 0.75f);
        if (lowBody)
            Assert.NotEmpty(impacts); // the floor did meet the ground
    }

    [Fact]
    public void Landing_on_the_roof_counts_fully_where_the_floor_counts_half()
    {
        var upright = TestVehicle.Build(new Vector3(0, 4f, 0), lowBody: true);
        // Half a turn about the forward axis puts the roof underneath; 10 m to the side keeps the
        // two vehicles apart.
        var onRoof = TestVehicle.Build(new Vector3(10, 4f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), lowBody: true);
        var (floorHits, roofHits) = (Record(upright), Record(onRoof));

        host.Step(3 * FramesPerSecond);

        var floor = floorHits.Max(i => i.LengthSquared());
        var roof = roofHits.Max(i => i.LengthSquared());
        output.WriteLine($"4 m drop on the floor {floor:0.00}, on the roof {roof:0.00}");
        // Squared values again: twice the square is only about 1.41 times the impact itself, so a
        // full count against a half count, four times squared, leaves a margin.
        Assert.True(roof > 2 * floor, $"roof {roof}, floor {floor}");
    }

    [Fact]
    public void Repair_restores_the_body_and_vehicles_sharing_a_model_do_not_share_dents()
    {
        var vehicle = TestVehicle.Build(new Vector3(0, 0.3f, 0));
        var twin = TestVehicle.Build(new Vector3(8, 0.3f, 0));
        var damage = vehicle.GetComponent<VehicleDamage>()!;
        var shared = damage.Body!.Mesh!;
        // Both vehicles now point at one Mesh object, so a dent written straight into it would
        // show on the twin too.
        twin.GetComponent<VehicleDamage>()!.Body!.Mesh = shared;
        var original = shared.Vertices.ToArray();
        var originalNormals = shared.Normals.ToArray();

        CrashIntoWall(vehicle, 20f);
        // The crash must have given the dented vehicle a mesh of its own and left the shared one
        // untouched.
        Assert.NotSame(shared, damage.Body.Mesh);
        Assert.Equal(original, shared.Vertices);
        Assert.NotEqual(original, damage.Body.Mesh!.Vertices);

        // Repair is a request flag: the next step carries it out and clears it.
        damage.Repair = true;
        host.Step();
        Assert.False(damage.Repair);
        Assert.Equal(original, damage.Body.Mesh!.Vertices);
        Assert.Equal(originalNormals, damage.Body.Mesh.Normals);
    }

    [Fact]
    public void Dents_are_capped_so_the_body_never_turns_inside_out()
    {
        var mesh = TestVehicle.GridBox(TestVehicle.BodySize, TestVehicle.BodyCentre, cellsPerSide: 8);
        var original = mesh.Vertices.ToArray();
        var cap = MeshDent.MaxOffset(original, 0.3f);
        var front = TestVehicle.BodyCentre + new Vector3(0, 0, TestVehicle.BodySize.Z / 2);

        // Each blow asks for 10 m, over twice the body's length. The undented vertices go in every
        // time, so the cap can limit the total offset and not just that of one blow.
        for (var i = 0; i < 5; i++)
            MeshDent.Apply(mesh.Vertices, original, front, -Vector3.UnitZ, depth: 10f, radius: 1f, cap);

        // The upper bound is 0.6 of half the body's height, 0.36 m.
        Assert.InRange(cap, 0.1f, 0.6f * TestVehicle.BodySize.Y / 2);
        Assert.All(Enumerable.Range(0, original.Length), i => Assert.True(Vector3.Distance(original[i], mesh.Vertices[i]) <= cap + 1e-4f));
        Assert.All(mesh.Vertices.Where((_, i) => original[i].Z > 2.2f), v => Assert.True(v.Z > TestVehicle.BodyCentre.Z + 1f));
        // Some vertex must come within 1 % of the cap, or the limits above would also pass for a
        // dent that hardly moved anything.
        Assert.Contains(Enumerable.Range(0, original.Length), i => original[i].Z - mesh.Vertices[i].Z > cap * 0.99f);
    }

    /// <summary>Drives the vehicle straight at a wall at the given speed; returns the strongest squared impact.</summary>
    private float CrashIntoWall(VehicleController vehicle, float speed)
    {
        var wall = new GameObject("wall");
        // Centred on the vehicle's own x and 6 m wide, so it leaves a twin 8 m to the side alone.
        wall.Transform.Position = new Vector3(vehicle.Transform.Position.X, 1.5f, WallFace + 0.25f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 0.5f) });
        var impacts = Record(vehicle);
        host.Step(FramesPerSecond / 2);

        var body = vehicle.Body();
        // The velocity is set anew before each step until the nose passes z = 19, keeping only the
        // vertical part, so drag and grip can't change the approach speed.
        host.RunUntil(
            () =>
            {
                // Held at the speed until a metre short of the wall, then let go.
                if (vehicle.Transform.Position.Z + TestVehicle.BodySize.Z / 2 < WallFace - 1)
                    body.Velocity = body.Velocity with { X = 0, Z = speed };
                // Slowing alone is not enough, as an impact must have been recorded too; that also
                // keeps Max below from meeting an empty list. A rebound counts as slowed, since
                // Speed is negative backwards.
                return impacts.Count > 0 && vehicle.Speed < 0.5f * speed;
            },
            10 * FramesPerSecond,
            "the vehicle hits the wall");
        // Half a second more lets follow-up contacts add their impacts before the strongest is
        // taken.
        host.Step(FramesPerSecond / 2);
        return impacts.Max(i => i.LengthSquared());
    }

    /// <summary>
    /// The list returned is live: it starts empty and grows with every later impact, so call this
    /// before stepping.
    /// </summary>
    private static List<Vector3> Record(VehicleController vehicle)
    {
        var impacts = new List<Vector3>();
        vehicle.GetComponent<VehicleDamage>()!.ImpactProcessed += impacts.Add;
        return impacts;
    }
}
