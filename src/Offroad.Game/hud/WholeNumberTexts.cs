using System.Globalization;

namespace Offroad.Game.Hud;

/// <summary>
/// The texts of the whole numbers a HUD shows (speeds, gears), made once: a gauge's digits change many
/// times a second, and each new string would be garbage of the frame loop.
/// </summary>
internal static class WholeNumberTexts
{
    private const int lowest = -99;
    private const int highest = 999;

    private static readonly string[] texts = Enumerable.Range(lowest, highest - lowest + 1).Select(whole => ((float)whole).ToString(CultureInfo.InvariantCulture)).ToArray();

    // −0 prints with its sign.
    private static readonly string negativeZero = (-0f).ToString(CultureInfo.InvariantCulture);

    /// <summary>The number as float formatting writes it.</summary>
    public static string of(float value)
    {
        if (value == 0 && float.IsNegative(value))
            return negativeZero;
        if (value >= lowest && value <= highest && value == MathF.Floor(value))
            return texts[(int)value - lowest];
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
