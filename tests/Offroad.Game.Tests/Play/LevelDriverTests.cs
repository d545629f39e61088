/*
 * Checks two conversions behind driving: a vehicle's ratings into the physics settings of its
 * controller, and raw pedal values into steer, throttle, brake and handbrake. The first applies
 * VehicleTuning to a bare car and reads the controller back; the second calls a static function
 * that takes the speed as an argument and needs no scene.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

public sealed class LevelDriverTests
{
    [Theory]
    [InlineData("Hyundai Santa Fe", 4000f, true, 4815f, 37.5f, 15f, 0.134f, true)]
    [InlineData("Porche Cayene", 5500f, true, 7100f, 70f, 25f, 0.084f, true)]
    [InlineData("Toyota Land Cruiser", 4600f, true, 6135f, 57f, 21f, 0.124f, true)]
    [InlineData("Land Rover", 5500f, true, 7950f, 24.5f, 11f, 0.154f, false)]
    public void Ratings_become_the_vehicle_physics(string vehicle, float brakeForce, bool brakeAssist, float driveForce,
        float topSpeed, float reverseSpeed, float centreOfMass, bool tractionControl)
    {
        using var run = new GameRun();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>();
        var controller = car.AddComponent<VehicleController>();

        VehicleTuning.apply(controller, Vehicles.instance.getByName(vehicle)!);

        // Calculated settings are compared to a few decimals to absorb float rounding, while fixed
        // ones such as 0.3 and 1.5 must match exactly.
        Assert.Equal(brakeForce, controller.MaxBrakeForce, 2);
        Assert.Equal(brakeAssist, controller.BrakeAssist);
        Assert.Equal(0.3f, controller.BrakeAssistRatio);
        Assert.Equal(driveForce, controller.MaxDriveForce, 2);
        Assert.Equal(topSpeed, controller.MaxForwardSpeed, 3);
        Assert.Equal(reverseSpeed, controller.MaxReverseSpeed, 3);
        Assert.Equal(centreOfMass, controller.CenterOfMassHeightOffset, 4);
        Assert.Equal(tractionControl, controller.TractionControl);
        Assert.Equal(1.5f, controller.DragCoefficient);
    }

    /// <summary>
    /// Speed decides what a pedal means: reverse at rest gives throttle -1, but at speed 5 it
    /// brakes, and forward while rolling back at -1 brakes by 0.8. Pedals at 0.1 are ignored. Roll
    /// 1.7 and handbrake 2 are cut to 1. With both pedals down, a moving vehicle gets throttle and
    /// brake together, and at rest reverse wins.
    /// </summary>
    [Theory]
    // roll, forward, reverse, handBrake, speed → steer, throttle, brake, handbrake
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 5f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.8f, 0f, 0f, -1f, 0f, 0f, 0.8f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0.1f, 0.1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1.7f, 1f, 0f, 2f, 10f, 1f, 1f, 0f, 1f)]
    [InlineData(-0.5f, 1f, 1f, 0f, 10f, -0.5f, 1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, 0f)]
    public void The_pedals_as_the_vehicle_takes_them(float roll, float forward, float reverse, float handBrake, float speed,
        float steer, float throttle, float brake, float handbrake)
    {
        Assert.Equal((steer, throttle, brake, handbrake), GameScript.drivingInputs(roll, forward, reverse, handBrake, speed));
    }
}
