using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Data;

/// <summary>The in-memory blackboard shared by the level driver and the widgets; only the selected vehicle is persisted.</summary>
public static class Registry
{
    private const string SelectedVehicleKey = "SelectedVehicleName";
    private const string SavedVehicleKey = "Memory_SelectedVehicleName";

    private static Board board => Runtime.Current.Single(() => new Board());

    public static Dictionary<string, int> integers => board.integers;

    public static Dictionary<string, float> floats => board.floats;

    public static Dictionary<string, string> strings => board.strings;

    /// <summary>World position of what the follow camera tracks, written every frame by the level driver.</summary>
    public static Vector3 vehicleCurrentPosition
    {
        get => board.vehicleCurrentPosition;
        set => board.vehicleCurrentPosition = value;
    }

    public static Quaternion cameraRotation
    {
        get => board.cameraRotation;
        set => board.cameraRotation = value;
    }

    public static void setInt(string name, int value) => integers[name] = value;

    public static void setFloat(string name, float value) => floats[name] = value;

    public static void setString(string name, string value) => strings[name] = value;

    public static int getInt(string name) => integers.GetValueOrDefault(name);

    public static float getFloat(string name) => floats.GetValueOrDefault(name);

    public static string getString(string name) => strings.GetValueOrDefault(name, "");

    public static void setSelectedVehicle(string vehicleName)
    {
        Prefs.SetString(SavedVehicleKey, vehicleName);
        setString(SelectedVehicleKey, vehicleName);
    }

    public static string getSelectedVehicle() => getString(SelectedVehicleKey);

    /// <summary>Remembers a vehicle as an earlier run would have, without choosing it in this one: the showroom opens on it.</summary>
    public static void saveVehicle(string vehicleName) => Prefs.SetString(SavedVehicleKey, vehicleName);

    /// <summary>The selection of this run, else the one saved by an earlier run (cached and written back).</summary>
    public static string getSelectedOrSavedVehicle()
    {
        var selected = getSelectedVehicle();
        if (selected != "")
            return selected;
        var saved = Prefs.GetString(SavedVehicleKey);
        setSelectedVehicle(saved);
        return saved;
    }

    private sealed class Board
    {
        public readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
        public Vector3 vehicleCurrentPosition;
        public Quaternion cameraRotation = Quaternion.Identity;
    }
}
