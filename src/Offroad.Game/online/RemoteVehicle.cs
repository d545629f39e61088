using System.Numerics;
using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// Another player's vehicle on this device: it takes the owner's state and inputs from the stream, drives
/// with those inputs and is pulled towards where the owner's vehicle must be by now.
/// </summary>
public sealed class RemoteVehicle : VehicleBehaviour
{
    private const float freshFor = 1f;
    private const float glideRate = 5f;
    private const float jumpDistance = 15f;

    public RemoteVehicleControllerScript? remoteVehicleControllerScript { get; private set; }

    public override VehicleBehaviour init(GameObject target)
    {
        synchronisableObject = target;
        currentVehicleController = target.GetComponent<VehicleController>();
        remoteVehicleControllerScript = target.AddComponent<RemoteVehicleControllerScript>();
        remoteVehicleControllerScript.remoteVehicle = this;
        remoteVehicleControllerScript.startHealthLabel();
        target.Name = "((RemoteVehicle))";
        return this;
    }

    public override void OnSerializeView(StateStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
            return;
        read(stream);
        setEffects();
        updateTime = Time.Now;
    }

    /// <summary>Takes the ten values in order; a missing or mistyped one ends the reading, keeping what came before.</summary>
    private void read(StateStream stream)
    {
        if (stream.ReceiveNext() is not Vector3 position)
            return;
        correctPlayerPos = position;
        if (stream.ReceiveNext() is not Quaternion rotation)
            return;
        correctPlayerRot = rotation;
        if (stream.ReceiveNext() is not Vector3 velocity)
            return;
        currentVelocity = velocity;
        if (stream.ReceiveNext() is not float received)
            return;
        health = received;
        var controller = currentVehicleController;
        if (controller == null || stream.ReceiveNext() is not float steer)
            return;
        controller.Steer = steer;
        if (stream.ReceiveNext() is not float throttle)
            return;
        controller.Throttle = throttle;
        if (stream.ReceiveNext() is not float brake)
            return;
        controller.Brake = brake;
        if (stream.ReceiveNext() is not float handbrake)
            return;
        controller.Handbrake = handbrake;
        if (stream.ReceiveNext() is not bool traction)
            return;
        controller.TractionControl = traction;
        if (stream.ReceiveNext() is bool brakeAssist)
            controller.BrakeAssist = brakeAssist;
    }

    protected override void FixedUpdate()
    {
        if (synchronisableObject is not { IsDestroyed: false } vehicle)
            return;
        var since = Time.Now - updateTime;
        if (since >= freshFor)
        {
            // Nothing heard for a second: hold the copy where the physics leaves it.
            if (currentVehicleController is { } controller)
                (controller.Handbrake, controller.Steer, controller.Throttle) = (1, 0, 0);
            return;
        }

        var transform = vehicle.Transform;
        if (Vector3.Distance(transform.Position, correctPlayerPos) >= jumpDistance)
        {
            transform.SetPositionAndRotation(correctPlayerPos, correctPlayerRot);
            return;
        }

        var target = correctPlayerPos + (currentVelocity * since);
        var share = MathF.Min(Time.DeltaTime * glideRate, 1);
        transform.SetPositionAndRotation(Vector3.Lerp(transform.Position, target, share), Quaternion.Normalize(Quaternion.Lerp(transform.Rotation, correctPlayerRot, share)));
    }

    /// <summary>The damage this device has sent to this vehicle, for reports.</summary>
    public float damageSent { get; private set; }

    /// <summary>Sends the damage call through this vehicle's card to every device; only its owner applies it.</summary>
    public void doDamage(float damage)
    {
        if (kestrumView == null)
            return;
        kestrumView.RPC(damageCall, RpcTarget.All, damage);
        damageSent += damage;
    }

    public override Transform? getEffectParent() => remoteVehicleControllerScript?.getEffectParent();

    protected override void removeVehicle()
    {
        if (remoteVehicleControllerScript is { IsAlive: true } script)
            Destroy(script.GameObject);
    }
}
