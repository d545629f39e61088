/*
 * Binds the player's own vehicle to the network card and sends its state to the other devices. The
 * card's script calls init right after adding this behaviour and makes it the observed component;
 * Start then sets full health and registers with the arena manager, and OnSerializeView writes
 * each update.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>The owner's side of a networked vehicle: it writes the vehicle's state, health and inputs to the card's stream.</summary>
public sealed class LocalVehicle : VehicleBehaviour
{
    public LocalVehicleControllerScript? localVehicleControllerScript { get; private set; }

    public override VehicleBehaviour init(GameObject target)
    {
        synchronisableObject = target;
        currentVehicleController = target.GetComponent<VehicleController>();
        // Sits on the vehicle itself, so that it receives the vehicle's collisions.
        localVehicleControllerScript = target.AddComponent<LocalVehicleControllerScript>();
        target.Name = "((LocalVehicle))";
        return this;
    }

    protected override void Start()
    {
        base.Start();
        health = 100;
        OnlineManager.health = 100;
        if (OnlineManager.instance is { } manager)
            manager.localVehicle = this;
    }

    public override void OnSerializeView(StateStream stream, MessageInfo info)
    {
        // A vehicle gone mid-write ends the update where it stands.
        if (!stream.IsWriting || synchronisableObject is not { IsDestroyed: false } vehicle || currentVehicleController is not { } controller)
            return;
        // The values carry no names, so the reader must take these ten in the same order and
        // types.
        stream.SendNext(vehicle.Transform.Position);
        stream.SendNext(vehicle.Transform.Rotation);
        // Without a body a zero still goes out, which keeps the later values in place.
        stream.SendNext(rigid?.Velocity ?? Vector3.Zero);
        stream.SendNext(health);
        stream.SendNext(controller.Steer);
        stream.SendNext(controller.Throttle);
        stream.SendNext(controller.Brake);
        stream.SendNext(controller.Handbrake);
        var ratings = Vehicles.instance.getByName(Registry.getSelectedOrSavedVehicle());
        // Sent as flags, not ratings: controls of 0.4 give true, 0.39 false, and an unknown
        // vehicle false.
        stream.SendNext(ratings != null && ratings.controls >= 0.4f);
        stream.SendNext(ratings != null && ratings.brakes >= 0.5f);
    }

    public override Transform? getEffectParent() => localVehicleControllerScript?.getEffectParent();

    protected override void removeVehicle() => Destroy(localVehicleControllerScript?.GameObject ?? synchronisableObject);
}
