/*
 * Scatters a location's props in a new run, then reads each resulting mesh's index list in threes
 * and measures each triangle by the cross product of two of its sides.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Xunit;

namespace Offroad.Game.Tests.Content;

public sealed class PropMeshTests
{
    /// <summary>Every triangle of the woods and rocks covers ground: a pointed cone spends none on its tip.</summary>
    [Theory]
    [InlineData("forest")]
    [InlineData("winter")]
    [InlineData("desert")]
    public void Props_hold_no_empty_triangles(string location)
    {
        using var run = new GameRun();
        var file = CourseFiles.check(location, CourseFiles.text(location));
        var parent = new GameObject("Props").Transform;
        Props.scatter(LocationLayout.make(file).map, file, parent);

        var meshes = parent.Children.Select(c => c.GameObject.GetComponent<MeshFilter>()?.Mesh).OfType<Mesh>().ToList();
        // Without this, a scatter that built nothing would pass, as the loop would have no
        // triangle to check.
        Assert.NotEmpty(meshes);
        foreach (var mesh in meshes)
        {
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
                // The cross product's length is twice the area, so a triangle passes only above
                // 0.00005 square units; two equal corners give 0.
                Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-4f, $"an empty triangle at {a}");
            }
        }
    }
}
