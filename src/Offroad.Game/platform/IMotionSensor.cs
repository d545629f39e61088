namespace Offroad.Game.Platform;

/// <summary>The device's tilt as the steering reads it.</summary>
public interface IMotionSensor
{
    /// <summary>Whether the device has a gyroscope that is switched on.</summary>
    bool enabled { get; }

    /// <summary>Roll angle in degrees, refreshed every frame; it may run past ±180.</summary>
    float roll { get; }
}
