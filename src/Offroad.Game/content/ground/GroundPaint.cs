/*
 * Paints each sample in layers, later ones covering earlier: a blend by height, the water's edge,
 * ice, rock by slope, and last the road surfaces, which replace the rest. It reads the map's
 * heights and surfaces as they stand, so carving has to come first.
 */
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>The colour of each ground sample: the location's low and high colours, rock on steep slopes, sand at the water, ice on frozen lakes, and the roads.</summary>
public static class GroundPaint
{
    private static readonly Color Sand = new(0.78f, 0.71f, 0.50f);
    private static readonly Color Ice = new(0.74f, 0.85f, 0.93f);
    private static readonly Color Seabed = new(0.36f, 0.40f, 0.33f);

    public static Color[,] colours(GroundMap map, LocationFile location)
    {
        var look = location.look;
        // NaN makes the ice test below false for other shapes. A snowfield of height 10 has its
        // floor at -2.
        var iceFloor = location.terrain.shape == "snowfield" ? -location.terrain.height * 0.2f : float.NaN;
        var colours = new Color[GroundMap.Samples, GroundMap.Samples];
        for (var x = 0; x < GroundMap.Samples; x++)
        {
            for (var z = 0; z < GroundMap.Samples; z++)
            {
                var height = map.heights[x, z];
                // The 0.01 minimum avoids dividing by zero when both heights are equal.
                var high = Math.Clamp((height - look.lowHeight) / MathF.Max(look.highHeight - look.lowHeight, 0.01f), 0, 1);
                var colour = mix(look.groundLow, look.groundHigh, high);
                // Sand is pure from 0.5 below the water to its level, half mixed at 0.75 above and
                // gone at 1.5.
                if (map.waterLevel is { } level && height < level + 1.5f)
                    colour = height < level - 0.5f ? Seabed : mix(Sand, colour, Math.Clamp((height - level) / 1.5f, 0, 1));
                if (height <= iceFloor + 0.05f)
                    colour = Ice;
                var gradient = map.gradientAt(x, z);
                // The upward part of the unit normal: rock starts below 0.9 (gradient about 0.48)
                // and is full at 0.72 (about 0.96).
                var up = 1 / MathF.Sqrt(1 + gradient * gradient);
                colour = mix(colour, look.rock, Math.Clamp((0.9f - up) / (0.9f - 0.72f), 0, 1));
                colours[x, z] = map.surfaces[x, z] switch
                {
                    Surface.Track => look.track,
                    Surface.Ford => mix(look.track, Seabed, 0.5f),
                    _ => colour,
                };
            }
        }

        return colours;
    }

    public static Color mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
