using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game;

/// <summary>Opens one mission of one vehicle on a scene, the way the menu starts a level.</summary>
public static class LevelStart
{
    /// <summary>The vehicle the player chose last, else the game's first.</summary>
    public static string StoredOrDefaultVehicle()
    {
        var vehicle = Registry.getSelectedOrSavedVehicle();
        return Vehicles.instance.getByName(vehicle) != null ? vehicle : GameManager.instance.defaultCar;
    }

    /// <summary>Selects the vehicle and opens the online arena, as the menu's online button does.</summary>
    public static void OpenArena(GameHost host, string vehicle)
    {
        Registry.setSelectedVehicle(vehicle);
        Levels.instance.setGroup(vehicle);
        GameManager.instance.setCurrentLevel(Online.OnlineManager.arenaLevel());
        GameManager.gameTypeHandler = null;
        host.StartScene(Content.GameContent.Arena);
    }

    /// <summary>Selects the vehicle and level and starts the scene: the level's own, unless another is named.</summary>
    public static Level Open(GameHost host, string vehicle, int level, string? scene = null)
    {
        Registry.setSelectedVehicle(vehicle);
        Levels.instance.setGroup(vehicle);
        var manager = GameManager.instance;
        manager.setCurrentLevel(level);
        var chosen = manager.currentLevel ?? throw new ArgumentException($"{vehicle} has no level {level}");
        GameManager.gameTypeHandler = null;
        host.StartScene(scene ?? chosen.scene);
        return chosen;
    }
}
