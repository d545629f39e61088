using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// The drawn face of the roads, laid a little above the ground they are cut into: dirt with ruts, a
/// worn crown and darker edges, or asphalt with kerbs and white lines. The ground's samples are 5 m
/// apart, too coarse to paint any of this, and the physics keeps driving on the ground itself.
/// </summary>
public static class RoadSurface
{
    // Enough to stay above the terrain's triangles between its samples.
    private const float Lift = 0.12f;

    private static readonly Color KerbRed = new(0.78f, 0.12f, 0.10f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);

    /// <summary>One strip across the road: from and to in metres from the centre line, its colour by step along.</summary>
    private readonly record struct Band(float From, float To, Func<int, Color> Colour);

    public static void lay(LocationLayout layout, Transform parent)
    {
        var look = layout.file.look;
        var paved = layout.file.terrain.shape is "stage" or "park";
        var mesh = new MeshBuilder();
        foreach (var road in layout.roads.Values.Concat(layout.trails))
        {
            var half = road.track.width / 2;
            strip(mesh, layout, road, paved ? asphalt(half, look.track) : dirt(half, look.track, look.groundLow));
        }

        var surface = new GameObject("Road surface");
        surface.Transform.SetParent(parent, worldPositionStays: false);
        surface.AddComponent(new MeshFilter { Mesh = mesh.build() });
        surface.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) } });
    }

    private static Band[] dirt(float half, Color track, Color ground)
    {
        var edge = GroundPaint.mix(scale(track, 0.8f), ground, 0.35f);
        var rut = scale(track, 0.68f);
        var crown = scale(track, 1.1f);
        Color plain(int _) => track;
        return
        [
            new(-half - 1.2f, -half + 0.5f, _ => edge), new(-half + 0.5f, -1.2f, plain),
            new(-1.2f, -0.5f, _ => rut), new(-0.5f, 0.5f, _ => crown), new(0.5f, 1.2f, _ => rut),
            new(1.2f, half - 0.5f, plain), new(half - 0.5f, half + 1.2f, _ => edge),
        ];
    }

    private static Band[] asphalt(float half, Color track)
    {
        Color plain(int _) => track;
        // Kerbs alternate red and white every step; the centre line is dashed.
        Color kerb(int step) => step % 2 == 0 ? KerbRed : Paint;
        Color dash(int step) => step % 4 < 2 ? Paint : track;
        return
        [
            new(-half - 1f, -half, kerb), new(-half, -half + 0.3f, plain), new(-half + 0.3f, -half + 0.5f, _ => Paint),
            new(-half + 0.5f, -0.1f, plain), new(-0.1f, 0.1f, dash), new(0.1f, half - 0.5f, plain),
            new(half - 0.5f, half - 0.3f, _ => Paint), new(half - 0.3f, half, plain), new(half, half + 1f, kerb),
        ];
    }

    /// <summary>The bands laid step by step along the road, following the ground; a bridge carries its own deck.</summary>
    private static void strip(MeshBuilder mesh, LocationLayout layout, Road road, Band[] bands)
    {
        var steps = (int)(road.track.length / Track.Step);
        for (var step = 0; step < steps; step++)
        {
            var (d0, d1) = (step * Track.Step, MathF.Min((step + 1) * Track.Step, road.track.length));
            if (road.onBridge(d0) || road.onBridge(d1))
                continue;
            foreach (var band in bands)
            {
                var colour = band.Colour(step);
                mesh.quad(at(layout, road, d0, band.From), at(layout, road, d1, band.From), at(layout, road, d1, band.To), at(layout, road, d0, band.To), colour);
            }
        }
    }

    /// <summary>A point beside the centre line, lifted off the ground.</summary>
    private static Vector3 at(LocationLayout layout, Road road, float distance, float across)
    {
        var point = road.track.besideAt(distance, across);
        return new Vector3(point.X, layout.map.heightAt(point) + Lift, point.Y);
    }

    private static Color scale(Color c, float by) => new(MathF.Min(c.R * by, 1), MathF.Min(c.G * by, 1), MathF.Min(c.B * by, 1));
}
