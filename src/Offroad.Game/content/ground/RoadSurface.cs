using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// The drawn face of the roads, laid a little above the ground they are cut into: dirt with ruts, a
/// worn crown and darker edges, or asphalt with kerbs and white lines, whose stripes are drawn only
/// near the camera. The ground's samples are 5 m apart, too coarse to paint any of this, and the
/// physics keeps driving on the ground itself.
/// </summary>
public static class RoadSurface
{
    // Enough to stay above the terrain's triangles between its samples.
    internal const float Lift = 0.12f;

    // Kerb stripes and centre dashes lie this much above the strip they are painted on.
    private const float MarkLift = 0.03f;

    /// <summary>Past this distance stripes are finer than a pixel, and are not drawn.</summary>
    public const float MarkingsSeen = 150f;

    private static readonly Color KerbRed = new(0.78f, 0.12f, 0.10f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);

    /// <summary>
    /// One strip across the road: from and to in metres from the centre line, and its colour; a striped
    /// one also has its stripes' colour step by step, painted over it near the camera. Farther off the
    /// stripes are finer than a pixel and the strip shows their mean.
    /// </summary>
    private readonly record struct Band(float From, float To, Color Colour, Func<int, Color>? Stripes = null);

    public static void lay(LocationLayout layout, Transform parent) => lay(layout, parent, StraightRuns.MaxSpan);

    /// <param name="longestPiece">In sections; 1 lays every section as cut.</param>
    internal static void lay(LocationLayout layout, Transform parent, int longestPiece)
    {
        var look = layout.file.look;
        var paved = layout.file.terrain.shape is "stage" or "park";
        var (surface, markings) = (new MeshBuilder(), new MeshBuilder());
        foreach (var road in layout.roads.Values.Concat(layout.trails))
        {
            var half = road.track.width / 2;
            strip(surface, markings, layout, road, paved ? asphalt(half, look.track) : dirt(half, look.track, look.groundLow), longestPiece);
        }

        add(parent, "Road surface", surface, float.PositiveInfinity);
        if (paved)
            add(parent, "Road markings", markings, MarkingsSeen);
    }

    private static void add(Transform parent, string name, MeshBuilder mesh, float seen)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.AddComponent(new MeshFilter { Mesh = mesh.build() });
        part.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) }, DrawDistance = seen, CastShadows = false });
    }

    private static Band[] dirt(float half, Color track, Color ground)
    {
        var edge = GroundPaint.mix(scale(track, 0.8f), ground, 0.35f);
        var rut = scale(track, 0.68f);
        var crown = scale(track, 1.1f);
        return
        [
            new(-half - 1.2f, -half + 0.5f, edge), new(-half + 0.5f, -1.2f, track),
            new(-1.2f, -0.5f, rut), new(-0.5f, 0.5f, crown), new(0.5f, 1.2f, rut),
            new(1.2f, half - 0.5f, track), new(half - 0.5f, half + 1.2f, edge),
        ];
    }

    private static Band[] asphalt(float half, Color track)
    {
        // Kerbs alternate red and white every step; the centre line is dashed.
        static Color kerb(int step) => step % 2 == 0 ? KerbRed : Paint;
        Color dash(int step) => step % 4 < 2 ? Paint : track;
        var (kerbs, centre) = (GroundPaint.mix(KerbRed, Paint, 0.5f), GroundPaint.mix(Paint, track, 0.5f));
        return
        [
            new(-half - 1f, -half, kerbs, kerb), new(-half, -half + 0.3f, track), new(-half + 0.3f, -half + 0.5f, Paint),
            new(-half + 0.5f, -0.1f, track), new(-0.1f, 0.1f, centre, dash), new(0.1f, half - 0.5f, track),
            new(half - 0.5f, half - 0.3f, Paint), new(half - 0.3f, half, track), new(half, half + 1f, kerbs, kerb),
        ];
    }

    /// <summary>
    /// The bands laid along the road, following the ground; a bridge carries its own deck. Cross-sections
    /// are kept only where the surface bends, in plan or in height: a straight needs few. Stripes lie on
    /// the kept pieces' lines, so that none floats off or sinks into the band under it.
    /// </summary>
    private static void strip(MeshBuilder surface, MeshBuilder markings, LocationLayout layout, Road road, Band[] bands, int longestPiece)
    {
        var steps = (int)(road.track.length / Track.Step);
        var edges = bands.SelectMany(b => new[] { b.From, b.To }).Distinct().ToArray();
        var points = new Vector3[steps + 1, edges.Length];
        for (var step = 0; step <= steps; step++)
        {
            for (var e = 0; e < edges.Length; e++)
                points[step, e] = at(layout, road, MathF.Min(step * Track.Step, road.track.length), edges[e]);
        }

        var kept = keptSections(road, points, steps, longestPiece);
        var lift = Vector3.UnitY * MarkLift;
        foreach (var band in bands)
        {
            var (from, to) = (Array.IndexOf(edges, band.From), Array.IndexOf(edges, band.To));
            Vector3 point(int first, int last, int step, int edge) => StraightRuns.along(points, first, last, step, edge);
            for (var k = 0; k + 1 < kept.Count; k++)
            {
                var (first, last) = (kept[k], kept[k + 1]);
                if (last < 0 || first < 0)
                    continue;
                surface.quad(points[first, from], points[last, from], points[last, to], points[first, to], band.Colour);
                if (band.Stripes is not { } stripes)
                    continue;
                for (var step = first; step < last;)
                {
                    var end = step + 1;
                    while (end < last && stripes(end) == stripes(step))
                        end++;
                    markings.quad(point(first, last, step, from) + lift, point(first, last, end, from) + lift,
                        point(first, last, end, to) + lift, point(first, last, step, to) + lift, stripes(step));
                    step = end;
                }
            }
        }
    }

    /// <summary>The sections kept, in order; a bridge's steps are left out, marked by a negative entry between the runs either side.</summary>
    private static List<int> keptSections(Road road, Vector3[,] points, int steps, int longestPiece)
    {
        var kept = new List<int>();
        for (var step = 0; step < steps;)
        {
            if (onBridge(road, step))
            {
                step++;
                continue;
            }

            var end = step;
            while (end < steps && !onBridge(road, end))
                end++;
            if (kept.Count > 0)
                kept.Add(-1);
            kept.AddRange(StraightRuns.keep(points, step, end, longestPiece));
            step = end;
        }

        return kept;
    }

    private static bool onBridge(Road road, int step) => road.onBridge(step * Track.Step) || road.onBridge((step + 1) * Track.Step);

    /// <summary>A point beside the centre line, lifted off the ground.</summary>
    private static Vector3 at(LocationLayout layout, Road road, float distance, float across)
    {
        var point = road.track.besideAt(distance, across);
        return new Vector3(point.X, layout.map.heightAt(point) + Lift, point.Y);
    }

    private static Color scale(Color c, float by) => new(MathF.Min(c.R * by, 1), MathF.Min(c.G * by, 1), MathF.Min(c.B * by, 1));
}
