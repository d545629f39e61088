using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// Steel guard rails along both sides of a stage's roads, out on the shoulder beyond the kerbs. They
/// break off wherever another road, a trail, a jump or a marker's pad comes near, so nothing the courses use is walled off.
/// </summary>
public static class Barriers
{
    private const float Beyond = 6f;
    private const float RailTop = 0.85f;
    private const float RailBottom = 0.45f;
    private const float PostEvery = 8f;

    /// <summary>Past this distance a post is thinner than a pixel, and is not drawn.</summary>
    private const float PostsSeen = 250f;

    // A bend turning more than this within the reach either way of a point has run-off outside it.
    private const float BendReach = 25f;
    private const float BendTurn = 0.25f;

    // Any road surface this near the rail's foot leaves a gap.
    private const float KeepClear = 6f;

    private static readonly Color Steel = new(0.72f, 0.74f, 0.76f);
    private static readonly Color Post = new(0.3f, 0.3f, 0.32f);

    public static void line(LocationLayout layout, Transform parent)
    {
        var (look, posts, solid) = (new MeshBuilder(), new MeshBuilder(), new MeshBuilder());
        foreach (var road in layout.roads.Values)
        {
            foreach (var side in new[] { -1f, 1f })
                rail(layout, road, side * (road.track.width / 2 + Beyond), look, posts, solid);
        }

        var barriers = new GameObject("Barriers") { Layer = Layers.NameToLayer("Terrain") };
        barriers.Transform.SetParent(parent, worldPositionStays: false);
        var walls = solid.build();
        barriers.AddComponent(new MeshCollider { Vertices = walls.Vertices, Indices = walls.Indices });
        barriers.AddComponent(new MeshFilter { Mesh = look.build() });
        barriers.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) } });
        var standing = new GameObject("Barrier posts");
        standing.Transform.SetParent(parent, worldPositionStays: false);
        standing.AddComponent(new MeshFilter { Mesh = posts.build() });
        standing.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) }, DrawDistance = PostsSeen });
    }

    private static void rail(LocationLayout layout, Road road, float across, MeshBuilder look, MeshBuilder posts, MeshBuilder solid)
    {
        var steps = (int)(road.track.length / Track.Step);
        var open = new bool[steps];
        var feet = new Vector3[steps + 1, 1];
        for (var step = 0; step <= steps; step++)
        {
            feet[step, 0] = railFoot(layout, road, across, step);
            if (step < steps)
                open[step] = !blocked(layout, road, across, step);
        }

        var up = Vector3.UnitY;
        for (var step = 0; step < steps; step++)
        {
            if (!open[step])
                continue;
            var (ga, gb) = (feet[step, 0], feet[step + 1, 0]);
            // The wall stops a vehicle coming off the road; two faces back to back would pinch one between them.
            if (across > 0)
                solid.quad(ga, gb, gb + up * RailTop, ga + up * RailTop, Steel);
            else
                solid.quad(gb, ga, ga + up * RailTop, gb + up * RailTop, Steel);
            if (step % (int)(PostEvery / Track.Step) == 0)
                posts.box(ga + up * (RailTop / 2), new Vector3(0.15f, RailTop, 0.15f), 0, Post);
        }

        // What shows runs in long spans along straights: the eye sees no bend in a few centimetres.
        for (var step = 0; step < steps; step++)
        {
            if (!open[step])
                continue;
            var end = step;
            while (end < steps && open[end])
                end++;
            var kept = StraightRuns.keep(feet, step, end);
            for (var k = 0; k + 1 < kept.Count; k++)
            {
                var (from, to) = (feet[kept[k], 0], feet[kept[k + 1], 0]);
                // Both faces, so that the rail shows from either side.
                look.quad(from + up * RailBottom, to + up * RailBottom, to + up * RailTop, from + up * RailTop, Steel);
                look.quad(to + up * RailBottom, from + up * RailBottom, from + up * RailTop, to + up * RailTop, Steel);
            }

            step = end;
        }
    }

    /// <summary>Where the rail breaks: on a bridge, on the outside of a bend, near another road, trail or pad.</summary>
    private static bool blocked(LocationLayout layout, Road road, float across, int step)
    {
        var (d0, d1) = (step * Track.Step, (step + 1) * Track.Step);
        return road.onBridge(d0) || road.onBridge(d1) || runOff(road, d0, across)
            || nearRoad(layout, road, road.track.besideAt(d0, across)) || nearRoad(layout, road, road.track.besideAt(d1, across));
    }

    private static Vector3 railFoot(LocationLayout layout, Road road, float across, int step) =>
        ground(layout, road.track.besideAt(step * Track.Step, across));

    /// <summary>On the outside of a bend the rail gives way to open run-off, where a vehicle that runs wide can recover.</summary>
    private static bool runOff(Road road, float distance, float across)
    {
        var (before, after) = (road.track.directionAt(distance - BendReach), road.track.directionAt(distance + BendReach));
        var turn = MathF.Atan2((before.X * after.Y) - (before.Y * after.X), Vector2.Dot(before, after));
        // A left turn (positive) has its outside on the right, where across is positive.
        return MathF.Abs(turn) > BendTurn && MathF.Sign(turn) == MathF.Sign(across);
    }

    private static Vector3 ground(LocationLayout layout, Vector2 at) => new(at.X, layout.map.heightAt(at), at.Y);

    /// <summary>Whether its own road where it bends, another road or trail, a jump's lane or a marker's pad lies within reach of the rail's foot.</summary>
    private static bool nearRoad(LocationLayout layout, Road own, Vector2 at)
    {
        foreach (var other in layout.roads.Values.Concat(layout.trails))
        {
            // On the inside of a tight bend the rail's line folds back over its own road.
            var reach = other == own ? other.track.width / 2 + Beyond - 1 : other.track.width / 2 + KeepClear;
            if (other.track.samples.Any(p => Vector2.DistanceSquared(p, at) < reach * reach))
                return true;
        }

        foreach (var jump in layout.jumps.Values)
        {
            var (along, lateral) = jump.local(at);
            if (along > -jump.spec.runUp - KeepClear && along < jump.finishDistance + KeepClear && MathF.Abs(lateral) < JumpLayout.GapHalfWidth + KeepClear)
                return true;
        }

        return layout.padSpots().Any(p => Vector2.Distance(p.at, at) < p.radius + KeepClear);
    }
}
