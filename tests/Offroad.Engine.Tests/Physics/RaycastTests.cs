/*
 * Checks ray queries: the hit reported on each shape of collider, the order of several hits, what
 * is filtered out, and colliders moved by code. Build makes one named target for the table of
 * rays, while the other tests line up crates along Z. A crate is a box 1 m deep, so its near face
 * lies half a metre before its centre. Most tests cast straight after creating the objects, with
 * no physics step between, so new colliders must be found at once.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The expected points come from plain geometry. The turned box shows the ray a diamond with
    /// |x| + |z| = √2, so at z = 0.3 it is met at x = 0.3 - √2, about -1.114. The two capsule rows
    /// meet its rounded end at 1.5 and its side at 0.5. The last ray climbs 0.1 per metre over 10 m
    /// and meets the terrain at height 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Targets => new()
    {
        // target, ray origin, ray direction, expected hit point, expected normal
        { "box", new Vector3(0.3f, 10, 0.2f), -Vector3.UnitY, new Vector3(0.3f, 1, 0.2f), Vector3.UnitY },
        { "turned box", new Vector3(-10, 0.2f, 0.3f), Vector3.UnitX, new Vector3(0.3f - MathF.Sqrt(2), 0.2f, 0.3f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "sphere", new Vector3(-10, 0, 0), Vector3.UnitX, new Vector3(-1, 0, 0), -Vector3.UnitX },
        { "capsule", new Vector3(0, 10, 0), -Vector3.UnitY, new Vector3(0, 1.5f, 0), Vector3.UnitY },
        { "capsule", new Vector3(0, 0.2f, 10), -Vector3.UnitZ, new Vector3(0, 0.2f, 0.5f), Vector3.UnitZ },
        { "ramp mesh", new Vector3(2, 10, 0.5f), -Vector3.UnitY, new Vector3(2, 1, 0.5f), Vector3.Normalize(new Vector3(-0.5f, 1, 0)) },
        { "terrain", new Vector3(3, 10, 1), -Vector3.UnitY, new Vector3(3, 1.75f, 1), Vector3.Normalize(new Vector3(-0.25f, 1, 0)) },
        // Straight down a grid corner, where four cells meet.
        { "terrain", new Vector3(0, 10, 0), -Vector3.UnitY, new Vector3(0, 1, 0), Vector3.Normalize(new Vector3(-0.25f, 1, 0)) },
        { "terrain", new Vector3(-10, 0, 0.3f), Vector3.Normalize(new Vector3(1, 0.1f, 0)), new Vector3(0, 1, 0.3f), Vector3.Normalize(new Vector3(-0.25f, 1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_ray_reports_the_point_normal_and_distance_on_each_kind_of_collider(string target, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        var collider = Build(target);

        Assert.True(Physics.Raycast(origin, direction, out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Same(collider.GameObject, hit.GameObject);
        Assert.Same(collider.Transform, hit.Transform);
        PhysicsScene.AssertClose(point, hit.Point, 2e-3f, "point");
        PhysicsScene.AssertClose(normal, hit.Normal, 2e-3f, "normal");
        // Distance is measured from the ray's origin to the hit.
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 2e-3f);
    }

    [Fact]
    public void A_ray_is_stopped_by_the_nearest_collider_and_RaycastAll_lists_them_nearest_first()
    {
        // Created out of order, so that the order of creation cannot pass for the order of
        // distance.
        var far = Crate("far", new Vector3(0, 0, 9));
        var near = Crate("near", new Vector3(0, 0, 3));
        var middle = Crate("middle", new Vector3(0, 0, 6));
        middle.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        // The direction is 2 long, yet the distances below are in metres: the near face is hit at
        // 2.5, not 1.25.
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2));

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        Assert.Null(hit.Rigidbody);

        var all = Physics.RaycastAll(ray, 100, Physics.AllLayers, hitTriggers: false);
        Assert.Equal([near, middle, far], all.Select(h => h.Collider));
        Assert.Equal([2.5f, 5.5f, 8.5f], all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Same(middle.AttachedRigidbody, all[1].Rigidbody);

        // A reach of 6 takes in the middle crate's face at 5.5 and leaves out the far one at 8.5.
        Assert.Equal([near, middle], Physics.RaycastAll(ray, 6, Physics.AllLayers, hitTriggers: false).Select(h => h.Collider));
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 2.4f));
    }

    [Fact]
    public void Layer_masks_triggers_inactive_objects_and_the_collider_the_ray_starts_in_are_passed_over()
    {
        var water = Crate("water", new Vector3(0, 0, 3));
        water.GameObject.Layer = Layers.NameToLayer("Water");
        var zone = Crate("zone", new Vector3(0, 0, 6));
        zone.IsTrigger = true;
        var hidden = Crate("hidden", new Vector3(0, 0, 9));
        var wall = Crate("wall", new Vector3(0, 0, 12));
        hidden.GameObject.SetActive(false);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // A mask has one bit per layer, so this sets all of them but Water's.
        var notWater = ~(1 << Layers.NameToLayer("Water"));

        Assert.Equal(water, Nearest(ray, Physics.AllLayers, hitTriggers: false));
        Assert.Equal(zone, Nearest(ray, notWater, hitTriggers: true));
        // With water masked out and triggers skipped, the inactive crate at 9 must be passed over
        // as well to reach the wall.
        Assert.Equal(wall, Nearest(ray, notWater, hitTriggers: false));
        Assert.Null(Nearest(ray, 1 << Layers.NameToLayer("Tree"), hitTriggers: true));
        Assert.Equal(wall, Nearest(new Ray(new Vector3(0, 0, 3), Vector3.UnitZ), notWater, hitTriggers: false));
        // Here the mask does include water, so the ray skips that crate only because it starts
        // inside it, between 2.5 and 3.5.
        Assert.Equal(wall, Nearest(new Ray(new Vector3(0, 0, 3.2f), Vector3.UnitZ), Physics.AllLayers, hitTriggers: false));

        hidden.GameObject.SetActive(true);
        Assert.Equal(hidden, Nearest(ray, notWater, hitTriggers: false));
        // Disabling the component alone has the same effect as deactivating the whole object.
        hidden.Enabled = false;
        Assert.Equal(wall, Nearest(ray, notWater, hitTriggers: false));
    }

    [Fact]
    public void A_collider_moved_by_code_is_hit_where_it_now_stands()
    {
        var crate = Crate("crate", Vector3.Zero);
        // The step lets physics take in the crate at its first place, so the later casts would
        // show an old position that was kept.
        scene.Steps(1);
        crate.Transform.Position = new Vector3(0, 0, 20);
        scene.Steps(1);

        // The ray starts at z = 10 and looks away from the old place, so it can hit just the crate
        // at 20.
        Assert.Equal(crate, Nearest(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), Physics.AllLayers, false));

        crate.Transform.Position = new Vector3(0, 0, -20);
        // Brings the move into physics without a step. The near face is then at -20.5, 9.5 m from
        // the origin, and a reach of 15 ends at z = -15, short of both earlier places.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -30), Vector3.UnitZ), out var hit, maxDistance: 15));
        Assert.Equal(9.5f, hit.Distance, 1e-3f);
    }

    /// <summary>
    /// Looks no further than 100 m and turns a miss into null, so hits and misses can be compared
    /// in one way.
    /// </summary>
    private static Collider? Nearest(Ray ray, int mask, bool hitTriggers) =>
        Physics.Raycast(ray, out var hit, 100, mask, hitTriggers) ? hit.Collider : null;

    private static BoxCollider Crate(string name, Vector3 position)
    {
        var crate = new GameObject(name);
        crate.Transform.Position = position;
        return crate.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The target's name picks the shape and also names the object. A name without a case of its
    /// own gets the terrain.
    /// </summary>
    private static Collider Build(string target)
    {
        var gameObject = new GameObject(target);
        switch (target)
        {
            case "box":
                gameObject.Transform.Position = new Vector3(0, 0.5f, 0);
                var box = gameObject.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 1, 2);
                return box;
            case "turned box":
                gameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                gameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
                return gameObject.GetComponent<BoxCollider>()!;
            case "sphere":
                gameObject.AddComponent<SphereCollider>().Radius = 1;
                return gameObject.GetComponent<SphereCollider>()!;
            case "capsule":
                var capsule = gameObject.AddComponent<CapsuleCollider>();
                // Half of the height of 3 puts the top at 1.5, so the height includes the rounded
                // ends.
                capsule.Height = 3;
                return capsule;
            case "ramp mesh":
                // A slope rising 0.5 m per metre along +X, placed with the object's offset and scale.
                gameObject.Transform.Position = new Vector3(0, 0, -1);
                // The mesh itself rises 2 m over 2 m; doubling X halves that slope. Normals must
                // be divided by the scale, not multiplied: (-1, 1, 0) becomes (-0.5, 1, 0).
                gameObject.Transform.LocalScale = new Vector3(2, 1, 1);
                return gameObject.AddComponent(new MeshCollider
                {
                    Vertices = [new(0, 0, 0), new(0, 0, 2), new(2, 2, 0), new(2, 2, 2)],
                    Indices = [0, 1, 2, 2, 1, 3],
                });
            // Sample 10 lies at x = 0 and has height 2.5, which the corner's -1.5 brings down to
            // 1.
            default:
                // A plane rising 0.25 m per metre along +X, 1 m high at the origin, in 1 m cells.
                return PhysicsScene.Terrain(new Vector3(-10, -1.5f, -10), samples: 21, cellSize: 1, (x, _) => x * 0.25f);
        }
    }
}
