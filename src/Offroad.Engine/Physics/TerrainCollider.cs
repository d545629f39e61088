/*
 * Holds a height field that may be unset; assigning one reports a shape change, and CreateShapes
 * triangulates it and passes the result to TriangleSurface.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Offroad.Engine;

/// <summary>Terrain as one static triangle surface made from a <see cref="HeightField"/>, its corner at the object's position.</summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? heightField;

    public HeightField Field
    {
        get => heightField ?? throw new InvalidOperationException($"the terrain collider on '{GameObject.Name}' has no height field yet");
        set
        {
            heightField = value ?? throw new ArgumentNullException(nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>
    /// Makes PhysicsWorld.CarrierOf return null, so a Rigidbody on or above this object never
    /// carries the terrain.
    /// </summary>
    internal override bool StaticOnly => true;

    internal override float Volume => 0;

    internal override void CreateShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        // Reads the backing field because Field throws while unset; here that just adds no shapes.
        if (heightField == null)
            return;
        var (vertices, indices) = heightField.Triangulate();
        TriangleSurface.CreateShapes(vertices, indices, placement, into);
    }
}
