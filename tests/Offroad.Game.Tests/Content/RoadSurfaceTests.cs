using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Xunit;

namespace Offroad.Game.Tests.Content;

/// <summary>The roads' drawn surface, thinned on straights: whole, and where the surface cut at every section lies.</summary>
public sealed class RoadSurfaceTests
{
    /// <summary>
    /// Wherever a wheel can be on a road, on the sections the surface is cut at and between them, the
    /// thinned surface is there (no gap between bands or pieces) and within a few centimetres of the
    /// surface laid at every section, which it replaces with far fewer triangles.
    /// </summary>
    [Theory]
    [InlineData("special", 0.5f)]
    [InlineData("winter", 0.35f)]
    public void The_thinned_surface_covers_every_road_and_keeps_to_the_full_one(string location, float mostKept)
    {
        using var run = new GameRun();
        var layout = LocationLayout.make(CourseFiles.check(location, CourseFiles.text(location)));
        var full = Laid(layout, longestPiece: 1);
        var thinned = Laid(layout, StraightRuns.MaxSpan);
        var (fullHeights, thinnedHeights) = (new Heights(full), new Heights(thinned));

        var (worst, worstAt, points) = (0f, "", 0);
        foreach (var road in layout.roads.Values.Concat(layout.trails))
        {
            var half = road.track.width / 2;
            for (var d = 0.4f; d < road.track.length; d += 0.9f)
            {
                if (road.onBridge(d, -Track.Step))
                    continue;
                foreach (var share in (float[])[-1, -0.6f, -0.2f, 0.3f, 0.7f, 1])
                {
                    var at = road.track.besideAt(d, share * half);
                    var truth = fullHeights.At(at).ToArray();
                    var miss = thinnedHeights.At(at).Select(h => truth.Min(t => MathF.Abs(h - t))).DefaultIfEmpty(float.PositiveInfinity).Min();
                    points++;
                    if (miss > worst)
                        (worst, worstAt) = (miss, $"{road.track.name} at {d:F1} m, {share * half:F1} m across");
                }
            }
        }

        Assert.True(worst < 0.06f, $"the thinned surface misses the full one by {worst:F3} m on {worstAt} ({points} points)");
        Assert.True(thinned.Indices.Length < full.Indices.Length * mostKept, $"{thinned.Indices.Length / 3} triangles of {full.Indices.Length / 3}");
    }

    /// <summary>The stage's kerb stripes and dashes lie just over their road's thinned surface, neither under it nor floating, and are drawn only near the camera.</summary>
    [Fact]
    public void Markings_lie_just_over_the_thinned_surface()
    {
        using var run = new GameRun();
        var layout = LocationLayout.make(CourseFiles.check("special", CourseFiles.text("special")));
        var parent = new GameObject("Props").Transform;
        RoadSurface.lay(layout, parent);
        var surface = new Heights(parent.Find("Road surface")!.GameObject.GetComponent<MeshFilter>()!.Mesh!);
        var markings = parent.Find("Road markings")!.GameObject;
        var marks = markings.GetComponent<MeshFilter>()!.Mesh!;

        Assert.Equal(RoadSurface.MarkingsSeen, markings.GetComponent<MeshRenderer>()!.DrawDistance);
        Assert.True(marks.Indices.Length > 10_000, "no kerbs or dashes laid");
        // Inside each mark, off its corners that may sit on a piece's edge.
        for (var t = 0; t < marks.Indices.Length; t += 3)
        {
            var middle = (marks.Vertices[marks.Indices[t]] + marks.Vertices[marks.Indices[t + 1]] + marks.Vertices[marks.Indices[t + 2]]) / 3;
            var over = surface.At(new Vector2(middle.X, middle.Z)).Select(h => middle.Y - h).ToArray();
            Assert.True(over.Any(o => o is > 0.01f and < 0.05f), $"a mark at {middle} lies {string.Join(", ", over.Select(o => o.ToString("F3")))} m over the surfaces under it");
        }
    }

    private static Mesh Laid(LocationLayout layout, int longestPiece)
    {
        var parent = new GameObject("Props").Transform;
        RoadSurface.lay(layout, parent, longestPiece);
        return parent.Find("Road surface")!.GameObject.GetComponent<MeshFilter>()!.Mesh!;
    }

    /// <summary>The heights of every triangle over a point, found through a grid of buckets.</summary>
    private sealed class Heights
    {
        private const float Bucket = 4f;
        private readonly Mesh mesh;
        private readonly Dictionary<(int, int), List<int>> buckets = [];

        public Heights(Mesh mesh)
        {
            this.mesh = mesh;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = Corners(t);
                var (min, max) = (Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
                for (var x = Key(min.X); x <= Key(max.X); x++)
                {
                    for (var z = Key(min.Z); z <= Key(max.Z); z++)
                    {
                        if (!buckets.TryGetValue((x, z), out var list))
                            buckets[(x, z)] = list = [];
                        list.Add(t);
                    }
                }
            }
        }

        public IEnumerable<float> At(Vector2 p)
        {
            if (!buckets.TryGetValue((Key(p.X), Key(p.Y)), out var list))
                yield break;
            foreach (var t in list)
            {
                var (a, b, c) = Corners(t);
                var area = Cross(b - a, c - a);
                if (MathF.Abs(area) < 1e-6f)
                    continue;
                var (u, v) = (Cross(new Vector3(p.X, 0, p.Y) - a, c - a) / area, Cross(b - a, new Vector3(p.X, 0, p.Y) - a) / area);
                if (u >= -1e-4f && v >= -1e-4f && u + v <= 1 + 1e-4f)
                    yield return a.Y + (u * (b.Y - a.Y)) + (v * (c.Y - a.Y));
            }
        }

        private (Vector3, Vector3, Vector3) Corners(int t) => (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);

        private static float Cross(Vector3 a, Vector3 b) => (a.X * b.Z) - (a.Z * b.X);

        private static int Key(float world) => (int)MathF.Floor(world / Bucket);
    }
}
