using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Play;

/// <summary>Turns a vehicle's ratings (0…1) into the physics of its vehicle component.</summary>
public static class VehicleTuning
{
    public static void apply(VehicleController vehicle, Vehicle ratings)
    {
        vehicle.MaxBrakeForce = ratings.brakes * 3000f + 2500f;
        vehicle.BrakeAssistRatio = 0.3f;
        vehicle.BrakeAssist = ratings.brakes >= 0.5f;
        vehicle.MaxDriveForce = ratings.engine * 3300f + 3000f + (ratings.engine == 1.0f ? 800f : 0f);
        vehicle.MaxForwardSpeed = ratings.speed * 65f + 5f;
        vehicle.MaxReverseSpeed = ratings.speed * 20f + 5f;
        vehicle.CenterOfMassHeightOffset = ratings.controls * -0.1f + 0.184f;
        vehicle.TractionControlRatio = 0.3f;
        vehicle.TractionControl = ratings.controls >= 0.4f;
        vehicle.DragCoefficient = 1.5f;
        vehicle.WheelPositionMode = 1;
        vehicle.WheelSpinUpdateRate = 0;
        // The handling rating also buys tyres that bite and a chassis that keeps its attitude over a crest.
        vehicle.Grip = ratings.controls * 0.3f + 0.9f;
        vehicle.AirControl = ratings.controls * 0.5f + 0.5f;
    }
}
