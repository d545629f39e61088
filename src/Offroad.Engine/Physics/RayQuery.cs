using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Offroad.Engine;

/// <summary>
/// Ray casts through Jitter's tree with the engine's rules: only colliders in the layer mask, triggers
/// only when asked, no hit on a shape the ray starts inside. Every accepted hit along the ray is
/// collected and the caller picks. Triangles are tested here rather than by Jitter, whose test misses
/// a ray that runs exactly through a shared edge or corner, as rays on a terrain grid often do.
/// </summary>
internal sealed class RayQuery
{
    // Relative slack on the edge tests, so that a ray through an edge hits one of its triangles.
    private const float EdgeSlack = 1e-4f;

    private readonly PhysicsWorld physics;
    private readonly DynamicTree.RayCastFilterPre pre;
    private readonly DynamicTree.RayCastFilterPost post;
    private readonly List<RaycastHit> found = [];
    private Vector3 origin;
    private Vector3 direction;
    private float maxDistance;
    private int layerMask;
    private bool hitTriggers;

    public RayQuery(PhysicsWorld physics)
    {
        this.physics = physics;
        pre = Pre;
        post = Post;
    }

    public bool Nearest(Vector3 from, Vector3 towards, float distance, int mask, bool triggers, out RaycastHit hit)
    {
        Cast(from, towards, distance, mask, triggers);
        hit = default;
        if (found.Count == 0)
            return false;
        hit = found[0];
        foreach (var candidate in found)
        {
            if (candidate.Distance < hit.Distance)
                hit = candidate;
        }

        return true;
    }

    /// <summary>The nearest hit on each collider, nearest first.</summary>
    public IReadOnlyList<RaycastHit> All(Vector3 from, Vector3 towards, float distance, int mask, bool triggers)
    {
        Cast(from, towards, distance, mask, triggers);
        return found
            .GroupBy(h => h.Collider)
            .Select(g => g.MinBy(h => h.Distance))
            .OrderBy(h => h.Distance)
            .ThenBy(h => h.Collider.Sequence)
            .ToList();
    }

    private void Cast(Vector3 from, Vector3 towards, float distance, int mask, bool triggers)
    {
        found.Clear();
        var length = towards.Length();
        if (length == 0 || float.IsNaN(length) || !(distance >= 0))
            return;
        origin = from;
        direction = towards / length;
        maxDistance = distance;
        layerMask = mask;
        hitTriggers = triggers;
        var tree = physics.Jitter.DynamicTree;
        // Both filters collect and refuse, so the tree visits every shape along the ray.
        if (float.IsPositiveInfinity(distance))
            tree.RayCast(origin.ToJitter(), direction.ToJitter(), pre, post, out _, out _, out _);
        else
            tree.RayCast(origin.ToJitter(), direction.ToJitter(), distance, pre, post, out _, out _, out _);
    }

    private bool Pre(IDynamicTreeProxy proxy)
    {
        var collider = physics.ColliderOf(proxy);
        if (collider == null || !Accepts(collider))
            return false;
        if (proxy is not TriangleShape triangle)
            return true;
        if (HitTriangle(triangle, out var distance, out var normal))
            found.Add(Hit(collider, distance, normal));
        return false;
    }

    private bool Post(DynamicTree.RayCastResult result)
    {
        // A zero normal means the ray starts inside the shape: it does not hit that shape.
        if (result.Normal.LengthSquared() == 0 || result.Entity is not { } entity || physics.ColliderOf(entity) is not { } collider)
            return false;
        found.Add(Hit(collider, result.Lambda, result.Normal.ToNumerics()));
        return false;
    }

    private bool Accepts(Collider collider) =>
        (layerMask & (1 << collider.GameObject.Layer)) != 0
        && (hitTriggers || !collider.IsTrigger)
        && collider.GameObject.ActiveInHierarchy;

    private RaycastHit Hit(Collider collider, float distance, Vector3 normal) =>
        new(origin + (direction * distance), normal, distance, collider, collider.Body?.Rigidbody);

    /// <summary>The ray against the front face of a triangle, its edges included.</summary>
    private bool HitTriangle(TriangleShape triangle, out float distance, out Vector3 normal)
    {
        distance = 0;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToNumerics(), b = jb.ToNumerics(), c = jc.ToNumerics();
        normal = Vector3.Cross(b - a, c - a);
        var facing = Vector3.Dot(direction, normal);
        if (!(facing < 0))
            return false;
        distance = Vector3.Dot(a - origin, normal) / facing;
        if (distance < 0 || distance > maxDistance)
            return false;
        var point = origin + (direction * distance);
        var slack = -EdgeSlack * normal.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, point - a), normal) < slack
            || Vector3.Dot(Vector3.Cross(c - b, point - b), normal) < slack
            || Vector3.Dot(Vector3.Cross(a - c, point - c), normal) < slack)
            return false;
        normal = Vector3.Normalize(normal);
        return true;
    }
}
