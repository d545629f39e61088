using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>One numbered start position of the online arena; its object carries the tag "StartPosition".</summary>
public sealed class StartPositionScript : Behaviour
{
    /// <summary>The position's number, also its index in the online manager's position array.</summary>
    public int id { get; set; }

    /// <summary>A player's vehicle has been placed here.</summary>
    public bool isBusy { get; set; }

    public Transform? currentVehicle { get; set; }

    /// <summary>Free to spawn on: shown and holding no vehicle.</summary>
    public bool isReadey() => GameObject.ActiveInHierarchy && currentVehicle == null;
}
