using System.Collections;
using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Online;

namespace Offroad.Game.Play;

/// <summary>One numbered start position of the online arena; its object carries the tag "StartPosition".</summary>
public sealed class StartPositionScript : Behaviour
{
    /// <summary>The position's number, also its index in the online manager's position array.</summary>
    public int id { get; set; }

    /// <summary>A player's vehicle has been placed here.</summary>
    public bool isBusy { get; set; }

    public Transform? currentVehicle { get; set; }

    /// <summary>Becomes true once the client is in a room.</summary>
    public bool inRoom { get; private set; }

    /// <summary>Free to spawn on: shown and holding no vehicle.</summary>
    public bool isReadey() => GameObject.ActiveInHierarchy && currentVehicle == null;

    /// <summary>Takes the room's record of this position: taken when a card was spawned here.</summary>
    public void check() =>
        isBusy = OnlineService.current.client.CurrentRoom?.CustomProperties.GetValueOrDefault(InstantiationResponsibleScript.startPositionKeyPrefix + id.ToString(CultureInfo.InvariantCulture)) is true;

    protected override void Start()
    {
        if (OnlineManager.isOnline())
            StartCoroutine(wait());
    }

    public IEnumerator wait()
    {
        yield return new WaitUntil(() => OnlineService.current.client.InRoom);
        inRoom = true;
    }
}
