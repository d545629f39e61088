/*
 * Checks vehicle set-up, driving, weather, crashes, reset and missing objects by running scenes
 * with the game's own GameScript. The constructor registers vehicles, weather and scenes, and Play
 * then chooses a level, loads its scene and steps until a vehicle is attached. From there tests
 * act through touch input, the rigid body or the Registry, step the host, and read results from
 * GameManager, GameScript and the Registry. That state is static, so the order of choosing,
 * clearing the rules and loading matters.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

/// <summary>Levels on flat ground with a wall ahead, played through the real level driver.</summary>
public sealed class LevelSceneTests : IDisposable
{
    private readonly GameRun run = new();

    public LevelSceneTests()
    {
        // The vehicle and weather models must be in the runtime's resources before a scene loads,
        // because the level looks them up by name as it starts.
        VehicleModels.register(run.Host.Runtime.Resources);
        Weather.register(run.Host.Runtime.Resources);
        // Four locations share one flat scene, so a difference such as the weather comes from the
        // chosen level and not from the ground.
        foreach (var scene in new[] { "desert", "winter", "mountains", "islands" })
            run.Host.Runtime.Scenes.Register(scene, () => FlatLevelScene.build(withWall: true));
    }

    public void Dispose() => run.Dispose();

    private static GameManager Manager => GameManager.instance;

    /// <summary>
    /// Returns the attached vehicle after 30 steps, which give the driver time to start the level
    /// and place it. It throws if there is still none, so a failed start shows here and not as a
    /// null later in a test.
    /// </summary>
    private VehicleController Play(string vehicle, int index)
    {
        var level = run.Choose(vehicle, index);
        GameManager.gameTypeHandler = null;
        run.Host.StartScene(level.scene);
        run.Host.Step(30);
        return GameScript.instance!.currentVehicleController ?? throw new InvalidOperationException("no vehicle attached");
    }

    [Fact]
    public void The_selected_vehicle_stands_on_the_current_course_tuned_and_followed()
    {
        var vehicle = Play("Toyota Land Cruiser", 3);

        Assert.Equal("Toyota Land Cruiser", vehicle.GameObject.Name);
        Assert.InRange(vehicle.Transform.Position.X, 11.5f, 12.5f);
        Assert.Equal(6135f, vehicle.MaxDriveForce, 1);
        Assert.Same(vehicle.Transform, GameScript.instance!.cameraController!.Target);
        Assert.Contains("unlock 3 - 3", run.LogLines.Messages);
        Assert.IsType<OffroadType>(GameManager.gameTypeHandler);
        // Compared exactly: the Registry must hold the position of the latest step, not one from a
        // step before.
        Assert.Equal(vehicle.Transform.Position, Registry.vehicleCurrentPosition);
    }

    [Fact]
    public void The_gas_pedal_drives_the_vehicle_and_the_speedometer_values_follow()
    {
        var vehicle = Play("Hyundai Santa Fe", 3);
        // The touch is never released, so the pedal stays held for all 150 steps. If the control
        // is not on screen the point is null and Value throws.
        run.Host.Input.Press(0, OnScreenControls.screenPointOf(ControlNames.gasPedal)!.Value);
        run.Host.Step(150);

        Assert.InRange(vehicle.Speed, 5f, 25f);
        Assert.Equal(vehicle.Speed, Registry.getFloat("show_speed"), 1);
        Assert.True(Registry.getInt("show_gear") >= 1);
        Assert.True(Registry.getFloat("show_motor_rpm") > 800);
    }

    [Theory]
    [InlineData("winter", "Snow,SnowWind")]
    [InlineData("mountains", "Rain")]
    [InlineData("desert", "")]
    public void Weather_rides_along_with_the_vehicle(string scene, string effects)
    {
        // Play takes a vehicle and a level index, not a scene, so each scene name is mapped to a
        // level set there. The default arm serves desert, the case with no weather.
        var (vehicle, index) = scene switch
        {
            "winter" => ("Hyundai Santa Fe", 4),
            "mountains" => ("Hyundai Santa Fe", 5),
            _ => ("Hyundai Santa Fe", 3),
        };
        var car = Play(vehicle, index);

        // Emitters are searched among the vehicle's children, which shows that they move with it.
        // The names are joined in the order found, and no emitter gives the empty string expected
        // for desert.
        var carried = car.GameObject.GetComponentsInChildren<ParticleEmitter>().Select(e => e.GameObject.Name);
        Assert.Equal(effects, string.Join(",", carried));
    }

    /// <summary>
    /// Index 3 is a mission and 6 a free ride. The same speed of 6.5 leaves the first intact and
    /// destroys the second, while 25 destroys the mission's vehicle too.
    /// </summary>
    [Theory]
    [InlineData(3, 25f, true)]
    [InlineData(3, 6.5f, false)]
    [InlineData(6, 6.5f, true)]
    public void A_hard_crash_into_the_wall_ends_the_level_and_free_rides_break_sooner(int index, float speed, bool destroyed)
    {
        var vehicle = Play("Hyundai Santa Fe", index);
        var body = vehicle.GetComponent<Rigidbody>()!;
        // Puts the vehicle 10 units short of the wall and sets its speed directly, so the impact
        // does not depend on how well the engine accelerates. At 25 units per second that gap
        // takes about 0.4 s.
        vehicle.Transform.Position = new Vector3(0, 0.6f, FlatLevelScene.WallZ - 10);
        body.Velocity = new Vector3(0, 0, speed);
        run.Host.Step(60);

        Assert.Equal(destroyed, Manager.isGameFinished);
        Assert.Equal(destroyed ? "CRASH..." : "", Manager.failureReason);
        if (!destroyed)
            return;
        // After a crash that ends the level, the flag is already back at 0; the next test shows it
        // left at 1 when the level had ended before.
        Assert.Equal(0, Registry.getInt("FullyDamaged"));
        // 250 steps, five seconds at 50 steps a second, leave time for the delayed stop of the
        // game's time.
        run.Host.Step(5 * 50);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_destroying_impact_after_the_end_is_kept_and_loses_nothing()
    {
        Play("Hyundai Santa Fe", 3);
        // The win must come before the flag is set, so that the driver meets the destroying impact
        // on a finished level.
        Manager.doWinAction();
        Registry.setInt("FullyDamaged", 1);
        run.Host.Step(5);

        Assert.True(Manager.isWin);
        Assert.Equal(1, Registry.getInt("FullyDamaged"));
        Assert.Null(GameScript.instance!.cameraController!.Target);
    }

    [Fact]
    public void The_reset_button_rights_a_vehicle_on_its_roof_and_repairs_it()
    {
        var vehicle = Play("Hyundai Santa Fe", 3);
        vehicle.Transform.Rotation = Rotations.FromEuler(0, 0, 180);
        // Lifted by 2 so that the turned body does not start inside the ground; it then drops onto
        // its roof during the 100 steps.
        vehicle.Transform.Position += new Vector3(0, 2, 0);
        run.Host.Step(100);
        // Confirms the vehicle really lies upside down; otherwise the final check could pass
        // without the button doing anything.
        Assert.True(vehicle.Transform.Up.Y < -0.5f);

        var button = OnScreenControls.screenPointOf(ControlNames.refreshButton)!.Value;
        run.Host.Input.Press(5, button);
        // One step between press and release lets the controls see the finger down before it is
        // lifted.
        run.Host.Step();
        run.Host.Input.Release(5);
        run.Host.Step(100);

        Assert.True(vehicle.Transform.Up.Y > 0.95f, $"up is {vehicle.Transform.Up}");
    }

    [Fact]
    public void Missing_course_objects_and_vehicle_resources_are_logged_and_the_level_still_starts()
    {
        // This scene is dressed without the ground, wall or course objects being built first,
        // which brings out the errors for objects not found.
        run.Host.Runtime.Scenes.Register("bare", () => LevelScene.dress());
        run.Choose("Hyundai Santa Fe", 3).scene = "bare";
        Registry.setSelectedVehicle("Hyundai Santa Fe");
        // Replaces the model registered in the constructor with a string, so the name is found but
        // what it holds cannot serve as a vehicle.
        run.Host.Runtime.Resources.Register("Vehicles/Hyundai Santa Fe", "not a vehicle");
        GameManager.gameTypeHandler = null;
        run.Host.StartScene("bare");
        run.Host.Step(5);

        Assert.Contains(run.LogLines.Errors, e => e.StartsWith("Level object not created in editor ", StringComparison.Ordinal));
        Assert.Contains(run.LogLines.Errors, e => e.Contains("Vehicles/Hyundai Santa Fe"));
        Assert.IsType<CheckPointsType>(GameManager.gameTypeHandler);
    }
}
