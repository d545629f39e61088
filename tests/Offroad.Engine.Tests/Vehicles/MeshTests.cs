/*
 * Has a small tetrahedron compute its normals and checks their length and direction, then changes
 * a clone and checks that the first mesh stays as it was.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests.Vehicles;

public sealed class MeshTests
{
    [Fact]
    public void Recalculated_normals_point_out_of_the_surface_and_a_clone_shares_nothing()
    {
        // A tetrahedron whose faces wind counter-clockwise seen from outside.
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ],
            Indices = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3],
            Colors = [Color.White, Color.White, Color.White, Color.White],
        };
        mesh.RecalculateNormals();

        // This is the mean of the four corners, so corner minus centre points outwards: (-0.25,
        // -0.25, -0.25) for corner 0. A positive dot product means the normal does too.
        var centre = new Vector3(0.25f);
        Assert.All(Enumerable.Range(0, 4), i =>
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - centre) > 0, $"normal {i} points inwards");
        });

        var copy = mesh.Clone();
        // Writes into the clone's elements, since a clone that copied only the array references
        // would pass each change on to the first mesh.
        copy.Vertices[0] = Vector3.One;
        copy.Normals[0] = Vector3.UnitX;
        copy.Colors![0] = Color.Black;
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.NotEqual(Vector3.UnitX, mesh.Normals[0]);
        Assert.Equal(Color.White, mesh.Colors[0]);
    }
}
