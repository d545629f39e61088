using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// The responsible card: on every device of the room it builds the player's vehicle locally — driven by a
/// local behaviour on the owner's device, a remote one elsewhere — and marks the start position it took.
/// </summary>
public sealed class InstantiationResponsibleScript : Behaviour
{
    public const string carPathKey = "car_path";
    public const string startPositionIndexKey = "start_position_index";
    public const string startPositionKeyPrefix = "start_position_";

    public NetworkView? kestrumView { get; private set; }

    public GameObject? movableObject { get; private set; }

    public string carsPath { get; set; } = "Vehicles/";

    public int startPositionId { get; private set; }

    /// <summary>On the card just spawned: records the taken position for the room, then lets the card set up.</summary>
    public void setParams(int startPositionId)
    {
        OnlineService.current.client.SetRoomProperty(startPositionKeyPrefix + startPositionId.ToString(CultureInfo.InvariantCulture), true);
        this.startPositionId = startPositionId;
        GameObject.SetActive(true);
    }

    // Set-up waits for the first frame, so that the owner's card knows the position chosen for it by then.
    protected override void Start()
    {
        kestrumView = GetComponent<NetworkView>();
        addCarScripts();
    }

    public void addCarScripts()
    {
        if (kestrumView == null)
            return;
        if (kestrumView.IsMine)
        {
            movableObject = vehicleAt(Registry.getSelectedOrSavedVehicle());
            if (movableObject == null)
                return;
            observe(GameObject.AddComponent<LocalVehicle>().init(movableObject));
            GameObject.Name = "((LOCALKestrum))";
            GameScript.instance?.setCurrentVehicle(movableObject.Transform);
        }
        else if (kestrumView.Owner?.CustomProperties.GetValueOrDefault(carPathKey) is string carPath)
        {
            movableObject = vehicleAt(carPath);
            if (movableObject == null)
                return;
            // The copy drives on the owner's inputs; with the owner's tuning it drives as the owner's vehicle does.
            if (movableObject.GetComponent<VehicleController>() is { } copy && Vehicles.instance.getByName(carPath) is { } ratings)
                VehicleTuning.apply(copy, ratings);
            observe(GameObject.AddComponent<RemoteVehicle>().init(movableObject));
            GameObject.Name = "((REMOTEKestrum))";
            if (kestrumView.Owner.CustomProperties.GetValueOrDefault(startPositionIndexKey) is int index)
                startPositionId = index;
        }

        if (movableObject == null)
            return;
        movableObject.AddComponent(new OnlineViewScript { view = kestrumView });
        OnlineManager.instance?.setPositionBusy(startPositionId, movableObject.Transform);
    }

    protected override void OnDestroy() => Destroy(movableObject);

    private GameObject? vehicleAt(string vehicleName)
    {
        var vehicle = Instantiate(Resources.Load<Prefab>(carsPath + vehicleName), Transform.Position, Transform.Rotation);
        vehicle?.SetActive(true);
        return vehicle;
    }

    private void observe(VehicleBehaviour behaviour)
    {
        kestrumView!.ObservedComponents.Clear();
        kestrumView.ObservedComponents.Add(behaviour);
    }
}
