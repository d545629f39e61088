/*
 * Gives a collider the form of a ball, with one radius behind both its volume and its Jitter
 * shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Offroad.Engine;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value);
    }

    /// <summary>
    /// About 0.52 at the default radius of 0.5.
    /// </summary>
    internal override float Volume => 4f / 3f * MathF.PI * radius * radius * radius;

    internal override void CreateShapes(Matrix4x4 placement, List<RigidBodyShape> into) =>
        into.Add(Place(new SphereShape(radius), placement));
}
