using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests.Vehicles;

/// <summary>A 2 t SUV for the vehicle tests: a box body on the "Player" layer, a dentable body mesh, four driven wheels.</summary>
internal static class TestVehicle
{
    public const float Mass = 2000f;
    public const float WheelRadius = 0.38f;
    public static readonly Vector3 BodySize = new(1.9f, 1.2f, 4.6f);
    public static readonly Vector3 BodyCentre = new(0, 1.05f, 0);

    /// <param name="lowBody">Sits the body box 0.25 m lower, below where the ground comes at full compression, so hard landings hit the floor.</param>
    public static VehicleController Build(Vector3 position, Quaternion? rotation = null, bool rearDriveOnly = false, bool lowBody = false)
    {
        var bodyCentre = lowBody ? BodyCentre - new Vector3(0, 0.25f, 0) : BodyCentre;
        var vehicle = new GameObject("test vehicle") { Layer = Layers.Define("Player") };
        vehicle.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        vehicle.AddComponent(new Rigidbody { Mass = Mass });
        vehicle.AddComponent(new BoxCollider { Size = BodySize, Center = bodyCentre });

        var body = new GameObject("Body");
        body.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
        var mesh = body.AddComponent(new MeshFilter { Mesh = GridBox(BodySize, bodyCentre, cellsPerSide: 8) });

        var driverView = new GameObject("DriverView");
        driverView.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
        driverView.Transform.LocalPosition = new Vector3(-0.4f, 1.4f, 0.2f);

        var controller = vehicle.AddComponent<VehicleController>();
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            controller.Wheels.Add(new WheelMount(new Vector3(x, 0.35f, z), WheelRadius, 0.3f, Steers: z > 0, Driven: !rearDriveOnly || z < 0));
        vehicle.AddComponent<VehicleEngineAudio>();
        vehicle.AddComponent(new VehicleDamage { Body = mesh });
        return controller;
    }

    public static Rigidbody Body(this VehicleController vehicle) => vehicle.GetComponent<Rigidbody>()!;

    /// <summary>Flat ground: the top face of a wide static box at height 0.</summary>
    public static GameObject FlatGround()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 1, 4000) });
        return ground;
    }

    /// <summary>Heading in degrees, clockwise seen from above (towards +X is +90).</summary>
    public static float Heading(this VehicleController vehicle)
    {
        var forward = vehicle.Transform.Forward;
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    /// <summary>A box whose faces are grids of quads, so that a dent has vertices to move.</summary>
    public static Mesh GridBox(Vector3 size, Vector3 centre, int cellsPerSide)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var half = size / 2;
        foreach (var (normal, u, v) in new[]
                 {
                     (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
                     (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
                     (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
                 })
        {
            var first = vertices.Count;
            for (var i = 0; i <= cellsPerSide; i++)
            {
                for (var j = 0; j <= cellsPerSide; j++)
                {
                    var a = -1 + 2f * i / cellsPerSide;
                    var b = -1 + 2f * j / cellsPerSide;
                    vertices.Add(centre + (normal + u * a + v * b) * half);
                }
            }

            for (var i = 0; i < cellsPerSide; i++)
            {
                for (var j = 0; j < cellsPerSide; j++)
                {
                    var corner = first + i * (cellsPerSide + 1) + j;
                    indices.AddRange([corner, corner + cellsPerSide + 1, corner + cellsPerSide + 2, corner, corner + cellsPerSide + 2, corner + 1]);
                }
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], Indices = [.. indices] };
        mesh.RecalculateNormals();
        return mesh;
    }
}
