using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content.Sound;
using Offroad.Game.Data;

namespace Offroad.Game.Content;

/// <summary>The loadable vehicles "Vehicles/" + name: a body on the "Player" layer, four wheels, gearbox, damage, driver's view.</summary>
public static class VehicleModels
{
    /// <summary>Size, weight, paint and shape of one model, in metres and kilograms.</summary>
    private sealed record Look(float Length, float Width, float Height, float Mass, float WheelRadius, Color Paint, VehicleBody.Shape Shape);

    // How far the springs settle under the vehicle's weight, as the suspension's frequency makes it.
    private const float SettledCompression = 0.1f;

    private const float SuspensionTravel = 0.3f;

    // In catalogue order. Shape: cabin front and back (shares of the length from the back), cabin taper,
    // windscreen and rear rake, bonnet drop, belt line share, then the extras.
    private static readonly Look[] looks =
    [
        new(4.7f, 1.9f, 1.70f, 1300, 0.36f, new Color(0.75f, 0.12f, 0.10f), new(0.64f, 0.05f, 0.88f, 0.5f, 0.25f, 0.1f, 0.42f)),
        new(4.8f, 2.1f, 1.95f, 2000, 0.42f, new Color(0.85f, 0.75f, 0.20f), new(0.62f, 0.0f, 0.97f, 0.2f, 0.0f, 0.02f, 0.38f, RoofRack: true, SpareWheel: true, BullBar: true)),
        new(4.6f, 1.85f, 1.68f, 1250, 0.34f, new Color(0.20f, 0.35f, 0.75f), new(0.66f, 0.08f, 0.86f, 0.55f, 0.35f, 0.12f, 0.45f)),
        new(4.5f, 1.84f, 1.70f, 1250, 0.34f, new Color(0.92f, 0.92f, 0.90f), new(0.64f, 0.05f, 0.9f, 0.45f, 0.15f, 0.08f, 0.42f, RoofRack: true)),
        new(4.9f, 1.96f, 1.80f, 1450, 0.37f, new Color(0.25f, 0.28f, 0.30f), new(0.62f, 0.03f, 0.92f, 0.4f, 0.1f, 0.06f, 0.4f, RoofRack: true)),
        new(5.0f, 1.96f, 1.72f, 1400, 0.37f, new Color(0.45f, 0.10f, 0.40f), new(0.66f, 0.1f, 0.85f, 0.6f, 0.35f, 0.12f, 0.44f)),
        new(4.8f, 1.94f, 1.78f, 1450, 0.38f, new Color(0.12f, 0.40f, 0.18f), new(0.6f, 0.04f, 0.92f, 0.35f, 0.15f, 0.05f, 0.4f, DarkRoof: true)),
        new(4.95f, 1.98f, 1.90f, 1800, 0.40f, new Color(0.70f, 0.65f, 0.55f), new(0.62f, 0.02f, 0.95f, 0.3f, 0.05f, 0.04f, 0.38f, RoofRack: true, Snorkel: true)),
        new(5.1f, 2.0f, 1.85f, 1650, 0.39f, new Color(0.10f, 0.10f, 0.12f), new(0.62f, 0.36f, 0.92f, 0.35f, 0.1f, 0.03f, 0.42f, BullBar: true, Pickup: true)),
        new(5.8f, 2.03f, 2.0f, 2150, 0.41f, new Color(0.55f, 0.60f, 0.65f), new(0.67f, 0.02f, 0.95f, 0.3f, 0.02f, 0.05f, 0.4f, RoofRack: true)),
        new(4.5f, 1.85f, 1.85f, 1400, 0.38f, new Color(0.95f, 0.50f, 0.10f), new(0.62f, 0.04f, 0.9f, 0.35f, 0.1f, 0.05f, 0.36f, RoofRack: true, SpareWheel: true)),
        new(5.0f, 2.0f, 1.84f, 1650, 0.39f, new Color(0.15f, 0.20f, 0.35f), new(0.63f, 0.03f, 0.95f, 0.35f, 0.05f, 0.03f, 0.4f, DarkRoof: true)),
        new(4.4f, 1.8f, 2.0f, 1600, 0.40f, new Color(0.55f, 0.65f, 0.30f), new(0.7f, 0.0f, 0.98f, 0.12f, 0.0f, 0.02f, 0.36f, RoofRack: true, SpareWheel: true, BullBar: true, Snorkel: true)),
        new(4.85f, 1.94f, 1.70f, 1450, 0.37f, new Color(0.05f, 0.42f, 0.48f), new(0.64f, 0.14f, 0.84f, 0.65f, 0.45f, 0.14f, 0.46f)),
    ];

    public static void register(ResourceRegistry resources)
    {
        foreach (var vehicle in Vehicles.instance.vehicles.Values)
        {
            var look = looks[vehicle.id];
            resources.RegisterPrefab("Vehicles/" + vehicle.name, () => build(vehicle.name, look));
        }
    }

    /// <summary>
    /// The model's look alone, standing on its wheels at its origin: body, trim and four wheels, with no
    /// physics and no sound, for the showroom.
    /// </summary>
    public static GameObject showroomModel(Vehicle vehicle)
    {
        var look = looks[vehicle.id];
        var proportions = proportionsOf(look);
        var model = new GameObject(vehicle.name + " Model");
        // The wheels rest where the springs settle under the vehicle's weight.
        var wheelDrop = proportions.AxleHeight - SuspensionTravel + SettledCompression;
        var stand = child(model, "Stand", new Vector3(0, look.WheelRadius - wheelDrop, 0));
        addBody(stand, look, proportions);
        foreach (var (x, z) in proportions.WheelPlaces)
        {
            var wheel = child(stand, "Wheel", new Vector3(x, wheelDrop, z));
            wheel.AddComponent(new MeshFilter { Mesh = MeshShapes.wheel(look.WheelRadius, look.WheelRadius * 0.8f) });
            wheel.AddComponent(new MeshRenderer());
        }

        return model;
    }

    private sealed record Proportions(float AxleHeight, float Floor, Vector3 BodySize, Vector3 BodyCentre, VehicleBody.Frame Frame, (float X, float Z)[] WheelPlaces);

    private static Proportions proportionsOf(Look look)
    {
        var axleHeight = look.WheelRadius + 0.25f;
        // The floor clears the ground even with the suspension fully compressed, so landings stay on the wheels.
        var floor = axleHeight + 0.35f - look.WheelRadius;
        var bodyHeight = look.Height - floor;
        var track = look.Width / 2 - look.WheelRadius * 0.35f;
        var wheelBase = look.Length * 0.32f;
        var frame = new VehicleBody.Frame(look.Length, look.Width, look.Height, floor, look.WheelRadius,
            axleHeight + SettledCompression + look.WheelRadius, track, wheelBase);
        return new Proportions(axleHeight, floor, new Vector3(look.Width, bodyHeight, look.Length), new Vector3(0, floor + bodyHeight / 2, 0), frame,
            [(-track, wheelBase), (track, wheelBase), (-track, -wheelBase), (track, -wheelBase)]);
    }

    private static MeshFilter addBody(GameObject vehicle, Look look, Proportions proportions)
    {
        var body = child(vehicle, "Body", Vector3.Zero);
        var bodyMesh = body.AddComponent(new MeshFilter { Mesh = VehicleBody.body(proportions.Frame, look.Shape, look.Paint) });
        // The body's fine cells are for its dents; its shadow comes from a coarse copy of its shape.
        body.AddComponent(new MeshRenderer { CastShadows = false });
        var shadow = child(vehicle, "BodyShadow", Vector3.Zero);
        shadow.AddComponent(new MeshFilter { Mesh = VehicleBody.shadow(proportions.Frame, look.Shape) });
        shadow.AddComponent(new MeshRenderer { ShadowsOnly = true });
        var trim = child(vehicle, "Trim", Vector3.Zero);
        trim.AddComponent(new MeshFilter { Mesh = VehicleBody.trim(proportions.Frame, look.Shape) });
        trim.AddComponent(new MeshRenderer());
        return bodyMesh;
    }

    private static GameObject build(string name, Look look)
    {
        var vehicle = new GameObject(name) { Layer = Layers.NameToLayer("Player"), Tag = "Player" };
        vehicle.SetActive(false);
        var proportions = proportionsOf(look);
        var (axleHeight, bodySize, bodyCentre) = (proportions.AxleHeight, proportions.BodySize, proportions.BodyCentre);

        vehicle.AddComponent(new Rigidbody { Mass = look.Mass });
        vehicle.AddComponent(new BoxCollider { Size = bodySize, Center = bodyCentre });
        var bodyMesh = addBody(vehicle, look, proportions);
        child(vehicle, "DriverView", new Vector3(-look.Width * 0.22f, look.Height - 0.35f, look.Length * 0.05f));
        addZone(vehicle, "Front", bodySize, bodyCentre, +1);
        addZone(vehicle, "Middle", bodySize, bodyCentre, 0);
        addZone(vehicle, "Back", bodySize, bodyCentre, -1);

        var controller = vehicle.AddComponent<VehicleController>();
        foreach (var (x, z) in proportions.WheelPlaces)
            controller.Wheels.Add(new WheelMount(new Vector3(x, axleHeight, z), look.WheelRadius, SuspensionTravel, Steers: z > 0, Driven: true));
        vehicle.AddComponent(new VehicleEngineAudio { EngineClip = GameSounds.engine });
        vehicle.AddComponent(new VehicleDamage { Body = bodyMesh });
        return vehicle;
    }

    /// <summary>One third of the body as a trigger zone: front, middle or back.</summary>
    private static void addZone(GameObject vehicle, string name, Vector3 bodySize, Vector3 bodyCentre, int third)
    {
        var size = bodySize with { Z = bodySize.Z / 3 };
        var zone = child(vehicle, name, bodyCentre + new Vector3(0, 0, third * size.Z));
        zone.Layer = vehicle.Layer;
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }

    private static GameObject child(GameObject parent, string name, Vector3 localPosition)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        gameObject.Transform.LocalPosition = localPosition;
        return gameObject;
    }
}
