using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>A track cut into the ground: its line, its banking, and the height its surface keeps along the way.</summary>
public sealed class Road(Track track, float bank, IReadOnlyList<Span> fords, IReadOnlyList<Span> bridges)
{
    /// <summary>Above the water a road keeps this much dry ground under it; through a ford it runs this deep.</summary>
    public const float Freeboard = 0.8f;
    public const float FordDepth = 0.3f;

    private float[] profile = [];

    /// <summary>Heights the road must meet at its two ends, where it joins a flat spot; none for a free road.</summary>
    public (float start, float end)? pinnedEnds { get; init; }

    public Track track { get; } = track;

    public float bank { get; } = bank;

    public IReadOnlyList<Span> fords { get; } = fords;

    public IReadOnlyList<Span> bridges { get; } = bridges;

    public static Road of(TrackSpec spec) => new(new Track(spec.name, spec.width, spec.points), spec.bank, spec.fords, spec.bridges);

    /// <summary>Whether a distance lies on a bridge, at least <paramref name="inside"/> metres in from its ends.</summary>
    public bool onBridge(float distance, float inside = 0) => bridges.Any(b => distance >= b.from + inside && distance <= b.to - inside);

    public bool inFord(float distance) => fords.Any(f => f.contains(distance));

    /// <summary>The surface height at a distance along the road's centre line.</summary>
    public float heightAt(float distance) => profile[Math.Clamp((int)MathF.Round(distance / Track.Step), 0, profile.Length - 1)];

    /// <summary>
    /// The surface follows the ground smoothed over some tens of metres, so that it climbs and dips
    /// steadily instead of every bump; over water it rides on a causeway unless it fords or bridges.
    /// </summary>
    public void settle(GroundMap map)
    {
        var samples = track.samples;
        var raw = new float[samples.Count];
        for (var i = 0; i < raw.Length; i++)
        {
            raw[i] = map.heightAt(samples[i]);
            if (map.waterLevel is not { } level)
                continue;
            var distance = i * Track.Step;
            raw[i] = inFord(distance) ? level - FordDepth : MathF.Max(raw[i], level + Freeboard);
        }

        profile = smooth(smooth(raw, 12), 12);
        // A trail meets the flat spots at its ends at their own height: tilt it to them, spreading the difference along it.
        if (pinnedEnds is { } ends && profile.Length > 1)
        {
            var (startShift, endShift) = (ends.start - profile[0], ends.end - profile[^1]);
            for (var i = 0; i < profile.Length; i++)
                profile[i] += startShift + (endShift - startShift) * i / (profile.Length - 1);
        }
        // A bridge runs straight from one bank to the other, whatever the water below.
        foreach (var bridge in bridges)
        {
            var (from, to) = ((int)(bridge.from / Track.Step), Math.Min((int)(bridge.to / Track.Step), profile.Length - 1));
            for (var i = from + 1; i < to; i++)
                profile[i] = profile[from] + (profile[to] - profile[from]) * (i - from) / (to - from);
        }

        if (map.waterLevel is { } water)
        {
            // Smoothing must not lift a ford's bed out of the water, nor sink a causeway into it.
            for (var i = 0; i < profile.Length; i++)
                profile[i] = onBridge(i * Track.Step) ? profile[i] : inFord(i * Track.Step) ? MathF.Min(profile[i], water - FordDepth) : MathF.Max(profile[i], water + Freeboard * 0.6f);
            // Into and out of a ford on a ramp, not over a step.
            if (fords.Count > 0)
                profile = smooth(profile, 8);
        }
    }

    /// <summary>How far the surface rises at a point beside the centre line, from banking in a turn.</summary>
    public float bankRise(int sample, float lateral)
    {
        if (bank == 0)
            return 0;
        var samples = track.samples;
        var (before, after) = (Math.Max(sample - 5, 0), Math.Min(sample + 5, samples.Count - 1));
        if (after - before < 2)
            return 0;
        var d0 = Vector2.Normalize(samples[before + 1] - samples[before]);
        var d1 = Vector2.Normalize(samples[after] - samples[after - 1]);
        // Positive for a right-hand turn, whose outside is on the left (negative lateral).
        var turn = d0.Y * d1.X - d0.X * d1.Y;
        return -lateral * MathF.Tan(bank * MathF.PI / 180f) * Math.Clamp(turn * 4f, -1f, 1f);
    }

    private static float[] smooth(float[] values, int radius)
    {
        var result = new float[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var (from, to) = (Math.Max(i - radius, 0), Math.Min(i + radius, values.Length - 1));
            var sum = 0f;
            for (var j = from; j <= to; j++)
                sum += values[j];
            result[i] = sum / (to - from + 1);
        }

        return result;
    }
}
