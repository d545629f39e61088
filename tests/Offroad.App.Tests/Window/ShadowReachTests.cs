using System.Numerics;
using Offroad.App.Window;

namespace Offroad.App.Tests.Window;

/// <summary>Where a receiver may skip the shadow lookup: only where no still caster lies between it and the sun.</summary>
public sealed class ShadowReachTests
{
    private const float Cell = (float)ShadowMap.Resolution / ShadowReach.Cells;

    [Theory]
    // Middle and reach of the receiver's disc on the map, in texels; a caster marked at (100, 100) reaching 5.
    [InlineData(100, 100, 1, true)]
    [InlineData(130, 100, 20, true)]
    [InlineData(300, 300, 20, false)]
    [InlineData(-500, 100, 20, false)]
    [InlineData(float.NaN, 0, 1, true)]
    public void A_disc_touches_the_cells_a_caster_was_marked_in(float x, float y, float reach, bool touches)
    {
        var still = new ShadowReach();
        still.Mark(new Vector2(100, 100), 5);
        Assert.Equal(touches, still.Touches(new Vector2(x, y), reach));
    }

    [Fact]
    public void Clearing_forgets_the_casters_and_marks_after_it_count_again()
    {
        var still = new ShadowReach();
        still.Mark(new Vector2(500, 500), 3);
        Assert.True(still.Touches(new Vector2(500, 500), 1));
        still.Clear();
        Assert.False(still.Touches(new Vector2(500, 500), 1));
        // Next to the map's far corner, where the sums end.
        still.Mark(new Vector2(ShadowMap.Resolution - 1, ShadowMap.Resolution - 1), 1);
        Assert.True(still.Touches(new Vector2(ShadowMap.Resolution - (Cell / 2), ShadowMap.Resolution - (Cell / 2)), 0));
        Assert.False(still.Touches(new Vector2(500, 500), 1));
    }
}
