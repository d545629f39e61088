using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Offroad.Engine;

/// <summary>A capsule along the object's local Y axis; <see cref="Height"/> runs from cap tip to cap tip.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value);
    }

    /// <summary>Overall height; one shorter than two radii makes a sphere.</summary>
    public float Height
    {
        get => height;
        set => SetSize(ref height, value);
    }

    private float CylinderLength => MathF.Max(0, height - (2 * radius));

    internal override float Volume => (MathF.PI * radius * radius * CylinderLength) + (4f / 3f * MathF.PI * radius * radius * radius);

    internal override void CreateShapes(Matrix4x4 placement, List<RigidBodyShape> into) =>
        into.Add(Place(new CapsuleShape(radius, CylinderLength), placement));
}
