using Offroad.Game.Data;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>The five rating bars of the vehicle on show, redrawn whenever the selection changes.</summary>
public sealed class ObjectParameterManager : Behaviour
{
    public ProgressBarScript? engineProgress { get; set; }

    public ProgressBarScript? speedProgress { get; set; }

    public ProgressBarScript? brakesProgress { get; set; }

    public ProgressBarScript? controlsProgress { get; set; }

    public ProgressBarScript? defenceProgress { get; set; }

    public Vehicle? currentVehicle { get; private set; }

    protected override void Update()
    {
        var vehicle = Vehicles.instance.getByName(Registry.getSelectedVehicle());
        if (vehicle == null || vehicle == currentVehicle)
            return;
        currentVehicle = vehicle;
        engineProgress?.setProgressStatus(vehicle.engine * 100);
        speedProgress?.setProgressStatus(vehicle.speed * 100);
        brakesProgress?.setProgressStatus(vehicle.brakes * 100);
        controlsProgress?.setProgressStatus(vehicle.controls * 100);
        // Defence is small beside the other ratings; the bar is stretched to be readable.
        defenceProgress?.setProgressStatus((vehicle.defence * 100 * 1.75f) + 5);
    }
}
