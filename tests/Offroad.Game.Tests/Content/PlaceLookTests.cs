using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Xunit;

namespace Offroad.Game.Tests.Content;

public sealed class PlaceLookTests
{
    /// <summary>Every location's tracks differ in colour from both its low and its high ground, so they read from afar.</summary>
    [Theory]
    [MemberData(nameof(Locations))]
    public void Tracks_stand_out_from_the_ground(string location)
    {
        var look = CourseFiles.check(location, CourseFiles.text(location)).look;

        Assert.All(new[] { look.groundLow, look.groundHigh }, ground =>
            Assert.True(distance(look.track, ground) > 0.15f, $"track {look.track} against ground {ground}"));
    }

    public static TheoryData<string> Locations => new([.. GameContent.Locations, GameContent.Arena]);

    /// <summary>
    /// Trees stand in clumps: their nearest neighbours are far closer than trees scattered evenly over
    /// the same ground would be (the Clark–Evans ratio, 1 for an even scatter).
    /// </summary>
    [Theory]
    [InlineData("forest")]
    [InlineData("winter")]
    public void Trees_grow_in_clumps_not_scattered(string location)
    {
        using var run = new GameRun();
        var file = CourseFiles.check(location, CourseFiles.text(location));
        var layout = LocationLayout.make(file);
        var parent = new GameObject("Props").Transform;
        Props.scatter(layout.map, file, parent);

        var trunks = GameObject.FindAll<MeshCollider>().Where(c => c.GameObject.Name.StartsWith("Trees", StringComparison.Ordinal))
            .SelectMany(c => c.Vertices.Chunk(24).Select(box => new Vector2(box.Average(v => v.X), box.Average(v => v.Z)))).ToArray();
        var side = 2 * GroundMap.halfSpan;
        var evenSpacing = 0.5f / MathF.Sqrt(trunks.Length / (side * side));
        var nearest = trunks.Average(t => trunks.Where(o => o != t).Min(o => Vector2.Distance(o, t)));

        Assert.Equal(file.props.treeCount, trunks.Length);
        Assert.True(nearest / evenSpacing < 0.5f, $"mean nearest neighbour {nearest:F1} m against {evenSpacing:F1} m evenly spread");
    }

    /// <summary>The stage's rails stand clear of every road, trail, jump lane and marker pad, yet line much of its roads.</summary>
    [Fact]
    public void Stage_rails_leave_every_road_and_pad_clear()
    {
        using var run = new GameRun();
        var layout = LocationLayout.make(CourseFiles.check("special", CourseFiles.text("special")));
        Barriers.line(layout, new GameObject("Props").Transform);

        var feet = GameObject.Find("Barriers")!.GetComponent<MeshCollider>()!.Vertices.Select(v => new Vector2(v.X, v.Z)).ToArray();
        var roadLength = layout.roads.Values.Sum(r => r.track.length);

        // Every mission has a road of its own and they cross often; each crossing breaks the rail.
        Assert.True(feet.Length / 4 * Track.Step > roadLength * 0.4f, $"{feet.Length / 4} rail steps along {roadLength:F0} m of road");
        foreach (var road in layout.roads.Values.Concat(layout.trails))
        {
            var reach = (road.track.width / 2) + 3;
            Assert.DoesNotContain(feet, f => road.track.samples.Any(s => Vector2.Distance(s, f) < reach));
        }

        foreach (var (at, radius) in layout.padSpots())
            Assert.DoesNotContain(feet, f => Vector2.Distance(f, at) < radius);
        foreach (var jump in layout.jumps.Values)
        {
            Assert.DoesNotContain(feet, f => jump.local(f) is var (along, lateral)
                && along > -jump.spec.runUp && along < jump.finishDistance && MathF.Abs(lateral) < JumpLayout.GapHalfWidth);
        }
    }

    private static float distance(Color a, Color b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();
}
