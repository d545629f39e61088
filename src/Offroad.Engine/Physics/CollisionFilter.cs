using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Offroad.Engine;

/// <summary>
/// The world's broad- and narrow-phase filters. The layer matrix decides which pairs meet; a pair with
/// a trigger is reported as an overlap and then dropped, so it pushes nothing. Terrain contacts are
/// taken along the face normal of the terrain triangle; every other contact goes through Jitter's own
/// triangle-edge filter, which keeps bodies from catching on mesh seams. Jitter calls both inside
/// World.Step, on the main thread since the world is stepped single-threaded.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld physics) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = physics.ColliderOf(proxyA);
        var b = physics.ColliderOf(proxyB);
        return a == null || b == null || physics.Matrix.Collides(a.GameObject.Layer, b.GameObject.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = physics.ColliderOf(shapeA);
        var b = physics.ColliderOf(shapeB);
        if (a != null && b != null)
        {
            // Checked again here: a layer or the matrix may change while the broad phase keeps a pair.
            if (!physics.Matrix.Collides(a.GameObject.Layer, b.GameObject.Layer))
                return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                physics.Contacts.RecordOverlap(a, b);
                return false;
            }

            if (a is TerrainCollider && shapeA is TriangleShape terrainA && shapeB is not TriangleShape)
                return AlongFace(terrainA, shapeB, ref pointA, ref pointB, ref normal, ref penetration, towardsB: true);
            if (b is TerrainCollider && shapeB is TriangleShape terrainB && shapeA is not TriangleShape)
                return AlongFace(terrainB, shapeA, ref pointB, ref pointA, ref normal, ref penetration, towardsB: false);
        }

        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>
    /// A terrain contact along the triangle's face normal, at the body's deepest point below the face.
    /// A height field has no edges to catch on, and the contact Jitter finds near a shared edge (a tilted
    /// normal, or a point off to one side) makes a body that lands there roll or skid away on flat ground.
    /// </summary>
    private static bool AlongFace(TriangleShape triangle, RigidBodyShape convex, ref JVector onTriangle, ref JVector onConvex, ref JVector normal, ref float penetration, bool towardsB)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var face = JVector.Normalize(JVector.Cross(b - a, c - a));
        var body = convex.RigidBody!;
        var orientation = body.Orientation;
        convex.SupportMap(JVector.ConjugatedTransform(-face, orientation), out var deepest);
        onConvex = body.Position + JVector.Transform(deepest, orientation);
        penetration = JVector.Dot(a - onConvex, face);
        onTriangle = onConvex + (face * penetration);
        // Jitter pushes shape B along the normal: the terrain pushes the body out along its face.
        normal = towardsB ? face : -face;
        return true;
    }
}
