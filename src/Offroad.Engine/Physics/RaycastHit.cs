using System.Numerics;

namespace Offroad.Engine;

/// <summary>Where a ray met a collider: the point, the surface normal there, and how far along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, Rigidbody? Rigidbody)
{
    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
