/*
 * Chooses one of four designs by the selected vehicle's name and activates it once, in Start. The
 * builder delivers the designs hidden, so none has to be switched off; a vehicle selected later
 * does not change the display.
 */
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Hud;

/// <summary>Shows the speedometer design that belongs to the selected vehicle.</summary>
public sealed class SpeedometerScript : Behaviour
{
    public GameObject? speedometer1 { get; set; }

    public GameObject? speedometer2 { get; set; }

    public GameObject? speedometer3 { get; set; }

    public GameObject? speedometer4 { get; set; }

    protected override void Start() => designFor(Registry.getSelectedVehicle())?.SetActive(true);

    /// <summary>
    /// Names must match exactly, letter case and spelling included; an unlisted name gets the
    /// fourth design. The result is null if that design was not assigned, and Start then shows
    /// nothing.
    /// </summary>
    public GameObject? designFor(string vehicle) => vehicle switch
    {
        "Honda CRV" or "Jeep Grand Cherokee" or "Ford Excursion" or "Porche Cayene" or "Range Rover" => speedometer1,
        "Toyota Land Cruiser" or "Ford Escape" => speedometer2,
        "Hyundai Santa Fe" or "Infiniti JX35" or "Land Rover" or "Dodge" => speedometer3,
        _ => speedometer4,
    };
}
