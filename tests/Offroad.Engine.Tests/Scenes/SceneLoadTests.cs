/*
 * Checks loading by scene name: holding a load back, what outlives it, and the refusal of unknown
 * names. The constructor registers two scenes as callbacks that build their objects, starts
 * "first" and steps once, so each test begins in a running scene. Loads make progress only while
 * the host is stepped. The Recorder components write their handler calls to the shared journal.
 */
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class SceneLoadTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> journal = [];

    public SceneLoadTests()
    {
        host.Runtime.Scenes.Register("first", () =>
        {
            new GameObject("scenery").AddComponent(new Recorder(journal, "scenery"));
            var keeper = new GameObject("keeper");
            keeper.AddComponent(new Recorder(journal, "keeper"));
            // Marks the keeper to outlive the load of "second"; the scenery beside it has no such
            // mark and goes.
            GameObject.DontDestroyOnLoad(keeper);
        });
        host.Runtime.Scenes.Register("second", () => new GameObject("arrival").AddComponent(new Recorder(journal, "arrival")));
        host.StartScene("first");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_held_back_load_waits_at_ninety_percent_until_released()
    {
        var load = host.Runtime.Scenes.Load("second");
        load.AllowSceneActivation = false;

        // Ten steps are far more than the load needs, so it is the flag that keeps it at 0.9 with
        // the old scene still in place.
        host.Step(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.NotNull(GameObject.Find("scenery"));

        load.AllowSceneActivation = true;
        // One step after the release is enough to swap the scenes and finish the load.
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("second", host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("scenery"));
        Assert.NotNull(GameObject.Find("arrival"));
    }

    [Fact]
    public void Survivors_stay_across_loads_and_the_rest_is_destroyed_with_its_handlers()
    {
        // Drops the entries from the set-up, so a "keeper.Update" found below must come from the
        // steps around the load.
        journal.Clear();
        host.Runtime.Scenes.Load("second");
        host.Step(3);

        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Contains("keeper.Update", journal);
        // The scenery may still be updated before the swap, so only its last two entries are
        // compared: disabled, then destroyed, with nothing after.
        Assert.Equal(["scenery.OnDisable", "scenery.OnDestroy"], journal.Where(j => j.StartsWith("scenery.")).TakeLast(2).ToList());
        Assert.Null(GameObject.Find("scenery"));
        Assert.Contains("arrival.Start", journal);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_their_name() =>
        Assert.Contains("nowhere", Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.Load("nowhere")).Message);
}
