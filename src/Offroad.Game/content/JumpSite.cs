using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Where a location keeps its jump: a ramp facing north, then a basin of water, away from the other courses.</summary>
public static class JumpSite
{
    public static readonly Vector2 Ramp = new(-480, 0);

    public const float BasinWidth = 60f;

    public const float WaterLength = 14f;

    /// <summary>The ramp ends 8 m past its centre; the water starts 6 m later.</summary>
    public static float WaterCentreZ => Ramp.Y + 8 + 6 + WaterLength / 2;

    public static void dig(float[,] heights) =>
        Ground.dig(heights, Ramp.X - BasinWidth / 2, Ramp.X + BasinWidth / 2, WaterCentreZ - WaterLength / 2, WaterCentreZ + WaterLength / 2, depth: 4f, slope: 3f);
}
