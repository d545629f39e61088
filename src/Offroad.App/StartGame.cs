using Offroad.Game;
using Offroad.Game.Data;

namespace Offroad.App;

/// <summary>Starting the game without a verb. The window is not drawn yet: this opens the player's profile headless.</summary>
internal static class StartGame
{
    public static int Run(string? dataDir)
    {
        using var host = GameStartup.OpenHost(dataDir);
        var profile = PlayerModel.instance;
        var vehicle = Registry.getSelectedOrSavedVehicle();
        Console.WriteLine($"offroad: the game window is not built yet; the game core runs headless.");
        Console.WriteLine($"progress in {host.Runtime.DataFolder}: {profile.getTotalStars()} stars, vehicle \"{(vehicle == "" ? "none chosen" : vehicle)}\"");
        return 0;
    }
}
