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

    /// <summary>A lag past this is a stall, not the network: the copy is not sent ahead on a guess.</summary>
    private const float maxLag = 0.5f;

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
        var state = RemoteState.read(stream);
        // An update no vehicle in the arena could send is dropped whole and does not count as heard.
        if (!state.makePlausible())
            return;
        apply(state);
        setEffects();
        // The state is as old as its way here: extrapolating from arrival would leave the copy behind by speed × lag.
        updateTime = Time.Now - (float)Math.Clamp(info.Lag, 0, maxLag);
    }

    /// <summary>Takes what came of the ten values; inputs and switches go straight to this copy's vehicle.</summary>
    private void apply(in RemoteState state)
    {
        if (state.count < 1)
            return;
        correctPlayerPos = state.position;
        if (state.count < 2)
            return;
        correctPlayerRot = state.rotation;
        if (state.count < 3)
            return;
        currentVelocity = state.velocity;
        if (state.count < 4)
            return;
        health = state.health;
        if (currentVehicleController is not { } controller || state.count < 5)
            return;
        controller.Steer = state.steer;
        if (state.count < 6)
            return;
        controller.Throttle = state.throttle;
        if (state.count < 7)
            return;
        controller.Brake = state.brake;
        if (state.count < 8)
            return;
        controller.Handbrake = state.handbrake;
        if (state.count < 9)
            return;
        controller.TractionControl = state.traction;
        if (state.count == 10)
            controller.BrakeAssist = state.brakeAssist;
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
