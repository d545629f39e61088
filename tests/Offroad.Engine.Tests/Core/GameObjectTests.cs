/*
 * Checks scene objects against a live GameHost: parenting, activation, delayed destruction,
 * messages, lookups and resource loading. xUnit makes a new instance of the class for each test,
 * so the host and the journal start fresh and Dispose closes the host afterwards. Objects are made
 * with plain constructors, and static calls such as GameObject.Find and Resources.Load are
 * expected to see what the test set up. The life-cycle tests attach Recorder components that write
 * into the shared journal, then compare its lines, order included.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class GameObjectTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> journal = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void Children_follow_their_parent_in_position_and_rotation()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        // The quarter turn about Y carries local +Z onto world +X, so the offset (0, 0, 2) becomes
        // (2, 0, 0), and adding the parent's (10, 0, 0) gives (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        // Setting the world position has to be undone through the parent: (10, 5, 0) less (10, 0,
        // 0) leaves (0, 5, 0), which a turn about Y does not alter.
        child.Transform.Position = new Vector3(10, 5, 0);
        AssertClose(new Vector3(0, 5, 0), child.Transform.LocalPosition);

        var kept = child.Transform.Position;
        // Without the second argument SetParent keeps the world pose, so the local pose must be
        // rewritten when the parent goes.
        child.Transform.SetParent(null);
        AssertClose(kept, child.Transform.Position);
    }

    [Fact]
    public void A_kept_world_matrix_follows_every_change_above_it()
    {
        var top = new GameObject("top").Transform;
        var middle = new GameObject("middle").Transform;
        var leaf = new GameObject("leaf").Transform;
        var other = new GameObject("other").Transform;
        middle.SetParent(top, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        (middle.LocalPosition, leaf.LocalPosition, other.LocalPosition) = (new Vector3(0, 0, 3), new Vector3(1, 0, 0), new Vector3(0, 7, 0));
        // Each change builds on the state left by the ones before it, so the order matters.
        // Together they reach the leaf through local setters, world setters and a change of
        // parent.
        var changes = new (string What, Action Change)[]
        {
            ("top moves", () => top.LocalPosition = new Vector3(5, 0, 0)),
            ("top turns", () => top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)),
            ("top grows", () => top.LocalScale = new Vector3(2, 1, 2)),
            ("middle moves", () => middle.Position = new Vector3(-4, 1, 0)),
            ("leaf goes under another", () => leaf.SetParent(other, worldPositionStays: false)),
            ("the other turns", () => other.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)),
            ("leaf comes back, keeping its place", () => leaf.SetParent(middle)),
            ("top moves again", () => top.LocalPosition = new Vector3(0, 2, 9)),
        };

        foreach (var (what, change) in changes)
        {
            // Read before each change, so a kept matrix is there to go stale.
            var before = leaf.LocalToWorld;
            change();
            var expected = Matrix4x4.Identity;
            // System.Numerics multiplies row vectors, so a local matrix is scale, then rotation,
            // then translation, and each parent goes on the right: leaf × middle × top.
            for (var t = leaf; t != null; t = t.Parent)
                expected *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            Assert.True(Close(expected, leaf.LocalToWorld), $"{what}: the leaf's matrix is stale");
            // Guards against a change that does nothing, which would let a stale matrix pass the
            // check above. The "keeping" entry is exempt because it preserves the leaf's world
            // pose.
            Assert.True(what.Contains("keeping") || !Close(before, leaf.LocalToWorld), $"{what}: the change did not reach the leaf");
        }
    }

    [Fact]
    public void Activation_reaches_the_subtree_and_awake_waits_for_the_first_activation()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The child's own flag was never cleared, but its parent is inactive, so Awake and
        // OnEnable both have to wait.
        child.AddComponent(new Recorder(journal, "child"));
        Assert.Empty(journal);
        Assert.Null(GameObject.Find("child"));

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], journal);
        Assert.Same(child, GameObject.Find("child"));

        // Clearing leaves just the second round to compare, which shows that Awake does not run
        // again. Start is missing from both lists because no frame is stepped.
        journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["child.OnDisable", "child.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_or_after_its_delay()
    {
        var now = new GameObject("now");
        now.AddComponent(new Recorder(journal, "now"));
        var later = new GameObject("later");
        later.AddComponent(new Recorder(journal, "later"));
        GameObject.Destroy(now);
        GameObject.Destroy(later, 0.5f);
        Assert.False(now.IsDestroyed);

        host.Step();
        Assert.True(now.IsDestroyed);
        // The object dies at the end of its first frame without its Start having run.
        Assert.DoesNotContain("now.Start", journal);
        Assert.False(later.IsDestroyed);

        host.Step(25);
        Assert.True(later.IsDestroyed);
        // The prefix "later.O" drops the Start and update lines, leaving the end of life: one
        // OnDisable, then one OnDestroy.
        Assert.Equal(["later.OnDisable", "later.OnDestroy"], journal.Where(j => j.StartsWith("later.O") && j != "later.OnEnable").ToList());
    }

    [Fact]
    public void Messages_and_lookups_by_name_and_tag()
    {
        var target = new GameObject("target") { Tag = "StartPosition" };
        target.AddComponent(new Recorder(journal, "target"));
        target.SendMessage(nameof(Recorder.Ping));
        // A message that no component handles must be ignored, not throw.
        target.SendMessage("NoSuchMethod");

        Assert.Contains("target.Ping", journal);
        Assert.Same(target, GameObject.FindWithTag("StartPosition"));
        Assert.Null(GameObject.FindWithTag("Finish"));
        Assert.Single(GameObject.FindGameObjectsWithTag("StartPosition"));
    }

    [Fact]
    public void Resources_load_by_path_build_fresh_copies_and_list_folders()
    {
        var resources = host.Runtime.Resources;
        resources.RegisterPrefab("Vehicles/Box", () => new GameObject("Box"));
        resources.Register("Flags/Earth", "earth");
        resources.Register("Flags/Moon", "moon");

        var prefab = Resources.Load<Prefab>("Vehicles/Box");
        // Loading hands back a Prefab, and each Instantiate gives a separate object; the pose
        // arguments replace the one it was built with.
        var first = GameObject.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        var second = GameObject.Instantiate(prefab);

        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1, 2, 3), first!.Transform.Position);
        Assert.Null(Resources.Load<Prefab>("Vehicles/None"));
        Assert.Null(GameObject.Instantiate(null));
        Assert.Equal(["earth", "moon"], Resources.LoadAll<string>("Flags"));
    }

    private static bool Close(Matrix4x4 a, Matrix4x4 b)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // Compares element by element with an absolute tolerance, enough for the small
                // coordinates used here.
                if (MathF.Abs(a[row, column] - b[row, column]) > 1e-4f)
                    return false;
            }
        }

        return true;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
