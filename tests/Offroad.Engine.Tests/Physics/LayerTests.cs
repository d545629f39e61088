/*
 * Checks the layer table and the rules for layers that ignore each other. The names are looked up
 * through static calls, and the tests rely on the standard layers being defined by the time they
 * run. The physics tests put bodies and grounds on named layers, switch a pair on or off and judge
 * by where the boxes end up.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class LayerTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_engine_defines_the_game_layers_in_order()
    {
        string[] names = ["Default", "TransparentFX", "Ignore Raycast", "Water", "UI", "Player", "Terrain", "Tree", "Truck"];

        Assert.Equal(Enumerable.Range(0, names.Length), names.Select(Layers.NameToLayer));
    }

    [Fact]
    public void Threads_defining_one_new_layer_at_once_all_get_the_same_index()
    {
        const string Name = "Defined at once";
        // After the layers every run knows, whichever test comes first.
        StandardLayers.Define();
        var indices = new int[8];
        // The barrier holds the eight threads until the last arrives, so their Define calls start
        // together. Its count must match the number of threads, or they would wait for ever.
        using var start = new Barrier(indices.Length);
        var threads = Enumerable.Range(0, indices.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, and the slots are read after the joins, so the
            // array needs no lock.
            indices[i] = Layers.Define(Name);
        })).ToArray();
        foreach (var thread in threads)
            thread.Start();
        foreach (var thread in threads)
            thread.Join();

        Assert.All(indices, index => Assert.Equal(indices[0], index));
        Assert.Equal(Name, Layers.LayerToName(indices[0]));
        Assert.Equal(indices[0], Layers.NameToLayer(Name));
        // An unknown name gives -1, and an index past 31 gives an empty name instead of an
        // exception.
        Assert.Equal(-1, Layers.NameToLayer("Never defined"));
        Assert.Equal("", Layers.LayerToName(31 + 1));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_body_passes_through_the_ground_only_when_their_layers_ignore_each_other(bool ignore, bool fallsThrough)
    {
        var player = Layers.NameToLayer("Player");
        var terrain = Layers.NameToLayer("Terrain");
        PhysicsScene.GroundBox().GameObject.Layer = terrain;
        var body = PhysicsScene.DynamicBox(new Vector3(0, 2, 0));
        body.GameObject.Layer = player;
        // A control box that stays on its own layer: it must land even when the player's layer
        // ignores the terrain.
        var other = PhysicsScene.DynamicBox(new Vector3(5, 2, 0));
        Physics.IgnoreLayerCollision(player, terrain, ignore);

        scene.Seconds(2);

        // Without contact the box falls nearly 20 m in two seconds; with contact it rests with its
        // centre at 0.5.
        Assert.Equal(fallsThrough, body.Transform.Position.Y < -1);
        Assert.Equal(0.5f, other.Transform.Position.Y, 0.02f);
        // Asked with the layers swapped, since ignoring applies to the pair and not to a
        // direction.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(terrain, player));
    }

    [Fact]
    public void A_pair_ignored_while_in_contact_lets_go_and_a_restored_pair_collides_again()
    {
        var player = Layers.NameToLayer("Player");
        PhysicsScene.GroundBox().GameObject.Layer = Layers.NameToLayer("Tree");
        var body = PhysicsScene.DynamicBox(new Vector3(0, 0.5f, 0));
        body.GameObject.Layer = player;
        scene.Seconds(0.5f);

        Physics.IgnoreLayerCollision(player, Layers.NameToLayer("Tree"));
        // In 0.2 s gravity takes the box down about 0.2 m, from 0.5 to near 0.3, so a box that had
        // come to rest must start moving again.
        scene.Seconds(0.2f);
        Assert.True(body.Transform.Position.Y < 0.4f, "sinks once ignored");

        Physics.IgnoreLayerCollision(player, Layers.NameToLayer("Tree"), ignore: false);
        // The box has sunk into the ground and gathered speed, so it is lifted clear and stopped
        // before it is dropped again.
        body.Teleport(new Vector3(0, 1, 0), Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        scene.Seconds(1);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// One row breaks the lower limit with the first argument, the other the upper limit with the
    /// second, so both ends and both arguments are covered.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(a, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.GetIgnoreLayerCollision(a, b));
    }
}
