using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>The roll the device layer (window, gamepad, keys, autopilot) writes into the engine's input each frame.</summary>
public sealed class EngineMotionSensor : IMotionSensor
{
    // Every device layer can produce a roll (a stick or keys on the desktop), so the sensor is always on.
    public bool enabled => true;

    public float roll => Input.MotionRoll;
}
