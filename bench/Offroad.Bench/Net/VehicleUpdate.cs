/*
 * Holds one sample of a vehicle, taken during the recorded fight, and writes it back into a stream
 * on replay.
 */
using System.Numerics;
using Offroad.Net;

namespace Offroad.Bench.Net;

/// <summary>One update of a vehicle's stream, the ten values its owner writes.</summary>
internal readonly record struct VehicleUpdate(
    Vector3 Position, Quaternion Rotation, Vector3 Velocity, float Health,
    float Steer, float Throttle, float Brake, float Handbrake, bool Traction, bool BrakeAssist)
{
    public void Write(StateStream stream)
    {
        // The order and types shape the stream being measured: adding, dropping or changing a
        // value shifts the byte figures.
        stream.SendNext(Position);
        stream.SendNext(Rotation);
        stream.SendNext(Velocity);
        stream.SendNext(Health);
        stream.SendNext(Steer);
        stream.SendNext(Throttle);
        stream.SendNext(Brake);
        stream.SendNext(Handbrake);
        stream.SendNext(Traction);
        stream.SendNext(BrakeAssist);
    }
}
