/*
 * Serves player settings from one shared Settings object, two of them backed by the store. A
 * getter answers from the cache, then from the store, and failing both saves a default through its
 * setter. The setters change cache and store together, while the current… properties touch the
 * cache alone.
 */
using Offroad.Engine;

namespace Offroad.Game.Data;

/// <summary>The player's two settings, control type and speed units, cached after the first read.</summary>
public static class GameSettings
{
    private const string ControlTypeKey = "ControlType";
    private const string SpeedUnitsKey = "SpeedUnits";

    private static Settings settings => Runtime.Current.Single(() => new Settings());

    /// <summary>The cached control type; None also marks "not read yet".</summary>
    public static controlType currentControlTypeSetting
    {
        get => settings.controlType;
        // Assigning None makes the next getControlType go back to the store.
        set => settings.controlType = value;
    }

    public static speedUnits currentSpeedUnitsSetting
    {
        get => settings.speedUnits;
        set => settings.speedUnits = value;
    }

    /// <summary>Impact strength above which the player's vehicle counts as destroyed.</summary>
    public static float fullyDamageMinForce
    {
        get => settings.fullyDamageMinForce;
        set => settings.fullyDamageMinForce = value;
    }

    /// <summary>
    /// If the read gives null, LRButtons is cached and stored, so the next call returns at the
    /// first test.
    /// </summary>
    public static controlType getControlType()
    {
        if (currentControlTypeSetting != controlType.None)
            return currentControlTypeSetting;
        if (StoredEnum.read<controlType>(ControlTypeKey) is not { } stored)
        {
            setControlType(controlType.LRButtons);
            return controlType.LRButtons;
        }

        currentControlTypeSetting = stored;
        return stored;
    }

    public static void setControlType(controlType value)
    {
        currentControlTypeSetting = value;
        StoredEnum.write(ControlTypeKey, value);
    }

    /// <summary>
    /// Takes the same path as getControlType, with KMH as the default that gets stored.
    /// </summary>
    public static speedUnits getSpeedUnits()
    {
        if (currentSpeedUnitsSetting != speedUnits.None)
            return currentSpeedUnitsSetting;
        if (StoredEnum.read<speedUnits>(SpeedUnitsKey) is not { } stored)
        {
            setSpeedUnits(speedUnits.KMH);
            return speedUnits.KMH;
        }

        currentSpeedUnitsSetting = stored;
        return stored;
    }

    public static void setSpeedUnits(speedUnits value)
    {
        currentSpeedUnitsSetting = value;
        StoredEnum.write(SpeedUnitsKey, value);
    }

    /// <summary>
    /// Bypasses the cache: a control type or speed unit already cached stays in force whatever is
    /// written here.
    /// </summary>
    public static void setPreference(string name, string value) => Prefs.SetString(name, value);

    public static string getPreference(string name) => Prefs.GetString(name);

    private sealed class Settings
    {
        public controlType controlType = controlType.None;
        public speedUnits speedUnits = speedUnits.None;
        /// <summary>
        /// Not loaded from the store: each new Settings object starts at 10.
        /// </summary>
        public float fullyDamageMinForce = 10f;
    }
}
