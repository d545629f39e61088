/*
 * Checks heights, normals and argument checks of a sampled height field without any host or
 * physics. The first array index runs along X and the second along Z, and positions are in metres
 * from the field's corner.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class HeightFieldTests
{
    // 3 × 3 samples, 2 m apart: a bump in the middle.
    private static readonly HeightField Bump = new(new float[,] { { 0, 0, 0 }, { 0, 4, 0 }, { 0, 0, 0 } }, 2);

    /// <summary>
    /// At (1, 1), the middle of a cell with one corner at 4, the height is 4 × 0.5 × 0.5 = 1.
    /// Outside, the nearest edge counts, so x = -5 reads as x = 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 2, 0)]
    [InlineData(2, 99, 0)]
    public void Heights_are_bilinear_between_samples_and_held_at_the_edges(float x, float z, float expected)
    {
        Assert.Equal(expected, Bump.HeightAt(x, z), 1e-5f);
    }

    [Fact]
    public void Normals_lean_away_from_the_rise()
    {
        var slope = new HeightField(new float[,] { { 0, 0 }, { 1, 1 } }, 2);

        PhysicsScene.AssertClose(Vector3.Normalize(new Vector3(-0.5f, 1, 0)), slope.NormalAt(0.7f, 1.3f), 1e-5f, "plane");
        // At the cell's middle the height rises 1 m per metre along both axes, so the normal leans
        // back by one each way.
        PhysicsScene.AssertClose(Vector3.Normalize(new Vector3(-1, 1, -1)), Bump.NormalAt(1, 1), 1e-5f, "on the bump's flank");
        Assert.Equal(4, Bump.SizeX);
        Assert.Equal(3, Bump.SamplesZ);
    }

    [Fact]
    public void A_field_needs_two_samples_each_way_and_a_positive_cell()
    {
        // Assert.Throws accepts the exact type alone, so a derived exception would fail here.
        Assert.Throws<ArgumentException>(() => new HeightField(new float[1, 5], 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(new float[2, 2], 0));
    }
}
