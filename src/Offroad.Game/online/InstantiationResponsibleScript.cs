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

    /// <summary>The room property that records whether the start position is taken.</summary>
    public static string positionRecordKey(int id) => startPositionKeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    public GameObject? movableObject { get; private set; }

    public string carsPath { get; set; } = "Vehicles/";

    public int startPositionId { get; private set; }

    /// <summary>On the card just spawned: records the taken position for the room, then lets the card set up.</summary>
    public void setParams(int startPositionId)
    {
        OnlineService.current.client.SetRoomProperty(positionRecordKey(startPositionId), true);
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
        else if (kestrumView.Owner is { } owner && owner.CustomProperties.GetValueOrDefault(carPathKey) is string carPath)
        {
            // The name comes from a peer: only a vehicle of the catalogue makes a resource path.
            if (Vehicles.instance.getByName(carPath) is not { } ratings)
            {
                Runtime.Current.Log.Warning($"player {owner.ActorNumber} drives \"{carPath}\", no vehicle of the catalogue; no copy of it");
                return;
            }

            movableObject = vehicleAt(carPath);
            if (movableObject == null)
                return;
            // The copy drives on the owner's inputs; with the owner's tuning it drives as the owner's vehicle does.
            if (movableObject.GetComponent<VehicleController>() is { } copy)
                VehicleTuning.apply(copy, ratings);
            observe(GameObject.AddComponent<RemoteVehicle>().init(movableObject));
            GameObject.Name = "((REMOTEKestrum))";
            if (owner.CustomProperties.GetValueOrDefault(startPositionIndexKey) is int index)
                startPositionId = index;
            PlayerInfoScript.createAbove(movableObject.Transform).initForOnline(PlayerIdentity.nickNameOf(owner), PlayerIdentity.flagOf(owner));
        }

        if (movableObject == null)
            return;
        movableObject.AddComponent(new OnlineViewScript { view = kestrumView });
        OnlineManager.instance?.setPositionBusy(startPositionId, movableObject.Transform);
    }

    protected override void OnDestroy()
    {
        if (kestrumView is { IsMine: true })
            OnlineManager.releaseStartPosition(startPositionId);
        Destroy(movableObject);
    }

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
