using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Offroad.Engine;

/// <summary>
/// A static surface of triangles in the object's local space (ramps, rocks, buildings). It always makes
/// a static body of its own, even under a Rigidbody. Triangles are solid from the side their normal
/// (b−a)×(c−a) points to; rays and bodies pass through from behind.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? throw new ArgumentNullException(nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>Three per triangle, into <see cref="Vertices"/>.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value ?? throw new ArgumentNullException(nameof(value));
            ShapeChanged();
        }
    }

    internal override bool StaticOnly => true;

    internal override float Volume => 0;

    internal override void CreateShapes(Matrix4x4 placement, List<RigidBodyShape> into)
    {
        // Vertices and indices are set one after the other; a mesh that does not fit together yet has no shapes.
        if (TriangleSurface.Problem(vertices, indices) is { } problem)
        {
            Runtime.Current.Log.Warning($"mesh collider on '{GameObject.Name}' has no collision: {problem}");
            return;
        }

        TriangleSurface.CreateShapes(vertices, indices, placement, into);
    }
}
