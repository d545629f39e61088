using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.App;

/// <summary>A vehicle and level index typed on the command line, checked against the catalogues.</summary>
internal static class MissionChoice
{
    /// <summary>What is wrong with the choice, naming what is valid; null when what was given names a mission of the game.</summary>
    public static string? Problem(string? vehicle, int? level)
    {
        var names = CatalogueVehicleNames();
        if (vehicle != null && !names.Contains(vehicle))
            return $"unknown vehicle \"{vehicle}\"; the vehicles are: {string.Join(", ", names.Select(n => "\"" + n + "\""))}";
        return level is < 0 or > 6 ? $"no level {level}: the levels are 0 to 5, and 6 for the free ride" : null;
    }

    private static string[] CatalogueVehicleNames()
    {
        using var host = new GameHost();
        return Vehicles.instance.getVehicleNames();
    }
}
