using System.Numerics;
using Offroad.App.Window;

namespace Offroad.App.Tests.Window;

/// <summary>A part's clumps, which tell where its shadows can fall, hold every point of every triangle.</summary>
public sealed class MeshClumpsTests
{
    [Fact]
    public void Clumps_hold_the_insides_of_long_triangles_and_scattered_ones_apart()
    {
        // A road 40 m long in one quad, and a small block far off it.
        Vector3[] vertices = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 40), new(0, 0, 40), new(100, 0, 100), new(101, 0, 100), new(100, 1, 100)];
        var part = new MeshParts.Part([0, 1, 2, 3, 4, 5, 6], [0, 1, 2, 0, 2, 3, 4, 5, 6]);
        var clumps = GpuMeshes.ClumpsOf(vertices, part);

        for (var t = 0; t < part.Indices.Length; t += 3)
        {
            var (a, b, c) = (vertices[part.Indices[t]], vertices[part.Indices[t + 1]], vertices[part.Indices[t + 2]]);
            for (var u = 0f; u <= 1f; u += 0.1f)
            {
                for (var v = 0f; u + v <= 1f; v += 0.1f)
                {
                    var point = a + ((b - a) * u) + ((c - a) * v);
                    Assert.Contains(clumps, clump => Vector3.Distance(clump.Centre, point) <= clump.Radius + 1e-3f);
                }
            }
        }

        // Nothing of the road's clumps reaches the block, nor the block's the road.
        Assert.DoesNotContain(clumps, clump => Vector3.Distance(clump.Centre, new Vector3(50, 0, 70)) <= clump.Radius);
    }
}
