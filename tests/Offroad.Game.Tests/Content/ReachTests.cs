using System.Numerics;
using Offroad.Game.Content;
using Xunit;

namespace Offroad.Game.Tests.Content;

public sealed class ReachTests
{
    /// <summary>A wall of ground too steep or too deep cuts the east from the west, until a gap opens in it.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Reach_crosses_only_passable_ground(bool gapInWall, bool eastReached)
    {
        var passable = new bool[GroundMap.Samples, GroundMap.Samples];
        for (var x = 0; x < GroundMap.Samples; x++)
        {
            for (var z = 0; z < GroundMap.Samples; z++)
                passable[x, z] = x != GroundMap.Samples / 2 || (gapInWall && z == 10);
        }

        var reach = Reach.from(passable, new Vector2(-300, 0));

        Assert.True(reach.reaches(new Vector2(-100, 200)));
        Assert.Equal(eastReached, reach.reaches(new Vector2(300, 0)));
    }
}
