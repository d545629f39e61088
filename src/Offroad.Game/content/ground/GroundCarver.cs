using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Cuts the roads, the jumps and the flat spots the markers need into a location's natural ground.</summary>
public static class GroundCarver
{
    /// <summary>Beside a road the ground blends back to its own shape over this many metres.</summary>
    public const float Shoulder = 8f;

    /// <summary>Where a location has water, its roads keep this much flat verge beyond their edges.</summary>
    private const float Verge = 5f;

    /// <summary>Trees and rocks keep this far beyond a road's shoulder.</summary>
    private const float ClearBeyond = 9f;

    /// <summary>A bridge's ends rest this many metres on the road's ground.</summary>
    public const float BridgeBearing = 8f;

    /// <summary>A jump's gap climbs back to the ground over this many metres at each end.</summary>
    private const float GapEndSlope = 30f;

    /// <summary>Around a pad the ground blends back over this many metres.</summary>
    private const float PadShoulder = 10f;

    public static void roads(GroundMap map, IReadOnlyList<Road> roads)
    {
        foreach (var road in roads)
            road.settle(map);
        var best = new float[GroundMap.Samples, GroundMap.Samples];
        var target = new float[GroundMap.Samples, GroundMap.Samples];
        var halfWidth = new float[GroundMap.Samples, GroundMap.Samples];
        var ford = new bool[GroundMap.Samples, GroundMap.Samples];
        var crossing = new Crossing();
        for (var x = 0; x < GroundMap.Samples; x++)
        {
            for (var z = 0; z < GroundMap.Samples; z++)
                best[x, z] = float.PositiveInfinity;
        }

        foreach (var road in roads)
        {
            crossing.own.Clear();
            nearest(road, best, target, halfWidth, ford, crossing.own);
            crossing.add(road.track.width / 2 + Shoulder);
        }

        for (var x = 0; x < GroundMap.Samples; x++)
        {
            for (var z = 0; z < GroundMap.Samples; z++)
            {
                var (distance, half) = (best[x, z], halfWidth[x, z]);
                if (distance > half + 2 * Verge + Shoulder + ClearBeyond)
                    continue;
                // Over water a road runs on an embankment with a verge either side, not on a knife edge.
                var flat = map.waterLevel == null ? half : half + (ford[x, z] ? 2 * Verge : Verge);
                var blend = smoothstep((distance - flat) / Shoulder);
                var height = crossing.heightAt(x, z, target[x, z]);
                map.heights[x, z] = height + (map.heights[x, z] - height) * blend;
                map.surfaces[x, z] = distance <= half ? (ford[x, z] ? Surface.Ford : Surface.Track) : max(map.surfaces[x, z], Surface.Clear);
            }
        }
    }

    /// <summary>For each sample near a road, the nearest point of its centre line and the surface height there.</summary>
    private static void nearest(Road road, float[,] best, float[,] target, float[,] halfWidth, bool[,] ford, Dictionary<(int, int), (float distance, float height)> own)
    {
        var half = road.track.width / 2;
        var reach = half + 2 * Verge + Shoulder + ClearBeyond;
        var samples = road.track.samples;
        for (var i = 0; i < samples.Count; i++)
        {
            var distanceAlong = i * Track.Step;
            // Under a bridge the water stays; the deck carries the road. Its ends rest on the road's own ground.
            if (road.onBridge(distanceAlong, inside: BridgeBearing))
                continue;
            var p = samples[i];
            var direction = road.track.directionAt(distanceAlong);
            var right = new Vector2(direction.Y, -direction.X);
            forSamplesNear(p, reach, (x, z, q) =>
            {
                var distance = Vector2.Distance(q, p);
                var height = road.heightAt(distanceAlong) + road.bankRise(i, Vector2.Dot(q - p, right));
                if (!own.TryGetValue((x, z), out var mine) || distance < mine.distance)
                    own[(x, z)] = (distance, height);
                if (distance >= best[x, z])
                    return;
                best[x, z] = distance;
                target[x, z] = height;
                halfWidth[x, z] = half;
                ford[x, z] = road.inFord(distanceAlong);
            });
        }
    }

    public static void jump(GroundMap map, JumpLayout jump)
    {
        var spec = jump.spec;
        var baseHeight = dryHeight(map, map.heightAt(spec.at));
        var gapFloor = baseHeight - (spec.gapKind == "drop" ? JumpLayout.DropDepth : JumpLayout.WaterDepth);
        var reach = MathF.Max(spec.runUp, jump.bankStart + JumpLayout.FarBankLength) + JumpLayout.GapHalfWidth;
        forSamplesNear(spec.at, reach, (x, z, q) =>
        {
            var (along, lateral) = jump.local(q);
            var side = MathF.Abs(lateral);
            var height = map.heights[x, z];
            // The run-up, the landing and the far bank are flat at the ramp's foot; the gap and the overrun are cut out across the whole width.
            height = blendInto(height, baseHeight, outside(along, -spec.runUp, jump.gapStart, side, JumpLayout.RunUpHalfWidth), PadShoulder);
            var onLanding = outside(along, jump.gapEnd, jump.landingEnd, side, JumpLayout.LandingHalfWidth);
            if (!jump.landsOnBridge)
                height = blendInto(height, baseHeight, onLanding, PadShoulder);
            height = blendInto(height, baseHeight, outside(along, jump.bankStart, jump.bankStart + JumpLayout.FarBankLength, side, JumpLayout.LandingHalfWidth), PadShoulder);
            // The gap's walls are sheer where it is jumped, but its ends slope up, so that whoever falls in can drive out and try again.
            // The landing stands in it as a sheer-sided tongue of ground (a bridge's deck stands in the water instead).
            var beforeOrBeyond = MathF.Max(jump.gapStart + 0.5f - along, along - jump.bankStart);
            var keep = MathF.Max(smoothstep(beforeOrBeyond / 2f), smoothstep((side - JumpLayout.GapHalfWidth + GapEndSlope) / GapEndSlope));
            if (!jump.landsOnBridge)
                keep = MathF.Max(keep, smoothstep(1 - onLanding / 2f));
            height = gapFloor + (height - gapFloor) * keep;
            map.heights[x, z] = height;
            if (outside(along, -spec.runUp, jump.bankStart + JumpLayout.FarBankLength, side, JumpLayout.GapHalfWidth) <= 3)
                map.surfaces[x, z] = max(map.surfaces[x, z], Surface.Clear);
        });
    }

    /// <summary>A flat round spot at the ground's height there, for a start or a born position.</summary>
    public static void pad(GroundMap map, Vector2 centre, float radius, float height)
    {
        // In water a pad is an islet big enough to turn round on.
        if (map.waterLevel != null)
            radius += 2 * Verge + 2;
        forSamplesNear(centre, radius + PadShoulder, (x, z, q) =>
        {
            var distance = Vector2.Distance(q, centre);
            map.heights[x, z] = blendInto(map.heights[x, z], height, distance - radius, PadShoulder);
            map.surfaces[x, z] = max(map.surfaces[x, z], Surface.Clear);
        });
    }

    /// <summary>
    /// Where roads cross or run close, the ground takes a blend of their heights, each weighted by how
    /// near it is, so that a car crossing from one to the other meets a slope, not a step.
    /// </summary>
    private sealed class Crossing
    {
        public readonly Dictionary<(int, int), (float distance, float height)> own = [];
        private readonly Dictionary<(int, int), (float weight, float sum, int roads)> shared = [];

        /// <summary>Folds in one road's heights near it, out to this distance from its centre line.</summary>
        public void add(float reach)
        {
            foreach (var (sample, (distance, height)) in own)
            {
                if (distance >= reach)
                    continue;
                var weight = smoothstep(1 - distance / reach) + 1e-4f;
                var (w, sum, roads) = shared.GetValueOrDefault(sample);
                shared[sample] = (w + weight, sum + weight * height, roads + 1);
            }
        }

        /// <summary>The blended height where more than one road is near, else the nearest road's own.</summary>
        public float heightAt(int x, int z, float nearest) =>
            shared.TryGetValue((x, z), out var s) && s.roads > 1 ? s.sum / s.weight : nearest;
    }

    /// <summary>A flat spot keeps its feet dry: above the water it is at its own height, else on a mound just out of it.</summary>
    public static float dryHeight(GroundMap map, float height) =>
        map.waterLevel is { } level ? MathF.Max(height, level + Road.Freeboard) : height;

    /// <summary>A channel of deep water under each bridge of a road, so that the bridge has something to cross.</summary>
    public static void channels(GroundMap map, IReadOnlyList<Road> roads)
    {
        if (map.waterLevel is not { } level)
            return;
        foreach (var road in roads)
        {
            var reach = road.track.width / 2 + Verge + Shoulder;
            for (var i = 0; i < road.track.samples.Count; i++)
            {
                if (!road.onBridge(i * Track.Step, inside: BridgeBearing))
                    continue;
                forSamplesNear(road.track.samples[i], reach, (x, z, _) =>
                {
                    map.heights[x, z] = MathF.Min(map.heights[x, z], level - 3);
                    map.surfaces[x, z] = max(map.surfaces[x, z], Surface.Clear);
                });
            }
        }
    }

    /// <summary>How far a point lies outside a rectangle of the jump's frame; 0 or less inside it.</summary>
    private static float outside(float along, float from, float to, float side, float halfWidth) =>
        MathF.Max(MathF.Max(from - along, along - to), side - halfWidth);

    private static float blendInto(float height, float flat, float outsideBy, float shoulder) =>
        flat + (height - flat) * smoothstep(outsideBy / shoulder);

    private static void forSamplesNear(Vector2 centre, float radius, Action<int, int, Vector2> visit)
    {
        var (x0, x1) = (GroundMap.nearest(centre.X - radius), GroundMap.nearest(centre.X + radius));
        var (z0, z1) = (GroundMap.nearest(centre.Y - radius), GroundMap.nearest(centre.Y + radius));
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var q = new Vector2(GroundMap.worldOf(x), GroundMap.worldOf(z));
                if (Vector2.DistanceSquared(q, centre) <= radius * radius)
                    visit(x, z, q);
            }
        }
    }

    private static float smoothstep(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Surface max(Surface a, Surface b) => a > b ? a : b;
}
