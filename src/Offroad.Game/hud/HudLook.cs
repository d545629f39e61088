using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>
/// How the display stays readable on bright sand, snow and sky as well as dark forest: a dark rim round
/// every letter, and a dark see-through plate behind widgets that sit over the world.
/// </summary>
public static class HudLook
{
    /// <summary>Dark enough that light lettering on it clears 4.5:1 even over white snow.</summary>
    public static readonly Color plate = new(0.03f, 0.04f, 0.06f, 0.85f);

    public static readonly Color outline = new(0f, 0f, 0f, 0.85f);

    /// <summary>Rims the letters; over the world, a plate goes behind them too.</summary>
    public static TextMesh legible(TextMesh text, bool onPlate = false)
    {
        text.Outline = outline;
        if (onPlate)
            text.Backing = plate;
        return text;
    }
}
