using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests.Vehicles;

/// <summary>Over a dune crest fast enough to fly: it comes down square to the ground it lands on.</summary>
public sealed class VehicleAirTests : IDisposable
{
    private const int FramesPerSecond = 50;
    private const float CrestZ = 150f;
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void It_lands_from_a_crest_square_on_its_wheels()
    {
        Dune();
        var steadied = TestVehicle.Build(new Vector3(10, 0.4f, 10));
        host.Step(FramesPerSecond / 2);

        var (steadiedTilt, steadiedAir) = (float.NaN, 0);
        for (var i = 0; i < 20 * FramesPerSecond && float.IsNaN(steadiedTilt); i++)
        {
            Hold(steadied, 22);
            host.Step();
            Watch(steadied, ref steadiedAir, ref steadiedTilt);
        }

        Assert.True(steadiedAir > 10, $"airborne {steadiedAir} steps");
        Assert.True(steadiedTilt < 5, $"landed {steadiedTilt}° off the ground");
        host.Step(3 * FramesPerSecond);
        Assert.Equal(4, steadied.GroundedWheels);
        Assert.True(steadied.Transform.Up.Y > 0.95f);
    }

    private static void Hold(VehicleController vehicle, float speed) =>
        vehicle.Throttle = vehicle.GroundedWheels > 0 ? Math.Clamp(speed - vehicle.Speed, 0, 1) : 0;

    /// <summary>Counts the steps in the air, and on the first touch down after them the angle between the body and the ground.</summary>
    private static void Watch(VehicleController vehicle, ref int airSteps, ref float tilt)
    {
        if (!float.IsNaN(tilt))
            return;
        if (vehicle.GroundedWheels == 0)
        {
            airSteps++;
            return;
        }

        if (airSteps > 0)
            tilt = MathF.Acos(Math.Clamp(Vector3.Dot(vehicle.Transform.Up, GroundNormal(vehicle.Transform.Position.Z)), -1, 1)) * 180 / MathF.PI;
    }

    // A 4 m high, 40 m long smooth dune across a strip of flat ground.
    private static float Height(float z) => MathF.Abs(z - CrestZ) < 20 ? 2f * (1 + MathF.Cos(MathF.PI * (z - CrestZ) / 20)) : 0;

    private static Vector3 GroundNormal(float z) => Vector3.Normalize(new Vector3(0, 1, -(Height(z + 0.05f) - Height(z - 0.05f)) / 0.1f));

    private static void Dune()
    {
        var heights = new float[41, 301];
        for (var z = 0; z <= 300; z++)
        {
            for (var x = 0; x <= 40; x++)
                heights[x, z] = Height(z);
        }

        new GameObject("dune").AddComponent(new TerrainCollider { Field = new HeightField(heights, 1f) });
    }
}
