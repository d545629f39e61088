/*
 * Choices held by GameSettings, where None means not read yet.
 */
namespace Offroad.Game.Data;

public enum controlType
{
    None = 0,
    Gyro = 1,
    LRButtons = 2,
    SWheel = 3,
}

public enum speedUnits
{
    None = 0,
    KMH = 1,
    MPH = 2,
}
