/*
 * Drives a headless game frame by frame and checks what course markers do when something touches
 * them. A test builds gates, water, born positions, a counter, waypoints or an arrow, and for the
 * contact markers it makes a box with Probe and moves it with Slide, which steps the host after
 * each small move. Results are read from the shared GameManager or from the objects themselves.
 * Marker effects arrive some frames after their cause, so the number of steps between an action
 * and its assertion is part of what is tested.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

public sealed class CourseMarkerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own run and
    /// Dispose ends it before the next case of this class.
    /// </summary>
    private readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    private static GameManager Manager => GameManager.instance;

    /// <summary>A box on the given layer that the test slides through the markers.</summary>
    private static GameObject Probe(string layer = "Player", string tag = "Player")
    {
        var probe = new GameObject("probe") { Layer = Layers.NameToLayer(layer), Tag = tag };
        // Without gravity the box stays where Slide puts it, so contact depends on the scripted
        // path alone.
        probe.AddComponent(new Rigidbody { UseGravity = false });
        // The box is 4 long in z, so its front face is 2 ahead of its centre and touches a marker
        // before the centre arrives.
        probe.AddComponent(new BoxCollider { Size = new Vector3(2, 1.5f, 4) });
        probe.Transform.Position = new Vector3(0, 1, -20);
        return probe;
    }

    private void Slide(GameObject probe, Vector3 to, int frames)
    {
        var from = probe.Transform.Position;
        // Counting from 1 makes the first frame move and the last land exactly on the target. From
        // z -20 to 0 in 10 frames the box advances 2 per frame, so contact is tested along the way
        // rather than at the end point alone.
        for (var i = 1; i <= frames; i++)
        {
            probe.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
            run.Host.Step();
        }
    }

    [Fact]
    public void A_gate_counts_one_pass_a_fifth_of_a_second_late_and_adds_both_bonuses()
    {
        run.Start("Hyundai Santa Fe", 3);
        // The level bonus of 5 and the gate's own 2 are different numbers, so the later clock + 7
        // shows that both were added. The level exists only after Start.
        Manager.currentLevel!.checkPointTimeToAdd = 5;
        var gate = Markers.gate(null, Vector3.Zero, Quaternion.Identity).GetComponent<CheckpointScript>()!;
        gate.timeToAdd = 2;
        var probe = Probe();
        run.Host.Step(2);
        var clock = Manager.timerTime;

        // The probe reaches the gate in the last frames of the slide; the pass follows 10 frames later.
        Slide(probe, new Vector3(0, 1, 0), 10);
        Assert.Equal("0/4", Manager.checkPointInfo);
        run.Host.Step(5);
        Assert.Equal("0/4", Manager.checkPointInfo);
        run.Host.Step(8);
        Assert.Equal("1/4", Manager.checkPointInfo);
        Assert.Equal(clock + 7, Manager.timerTime, 3);

        // The box leaves and enters again. The 20 frames that follow outlast the 10-frame delay,
        // so a second count would already show as 2/4.
        Slide(probe, new Vector3(0, 1, -20), 5);
        Slide(probe, new Vector3(0, 1, 0), 5);
        run.Host.Step(20);
        Assert.Equal("1/4", Manager.checkPointInfo);
        // A passed gate lingers for a while before it is removed; these frames give it time to go.
        run.Host.Step(100);
        Assert.True(gate.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Default", false)]
    public void Only_the_players_vehicle_drowns_in_water(string layer, bool drowns)
    {
        run.Start("Hyundai Santa Fe", 2);
        Markers.water(new GameObject("course").Transform, new Vector3(0, 2, 0), new Vector2(20, 10), depth: 4, wadeDepth: 0);
        // Both cases keep the "Player" tag and differ in layer alone, so the layer is what decides
        // who drowns.
        Slide(Probe(layer), new Vector3(0, 0, 0), 10);

        Assert.Equal(drowns, Manager.isGameFinished);
        Assert.Equal(drowns ? "CRASH..." : "", Manager.failureReason);
    }

    [Fact]
    public void Born_positions_keep_exactly_one_gate_live_and_a_single_neighbour_is_always_next()
    {
        run.Start("Hummer H2", 2);
        var course = new GameObject("course").Transform;
        var a = Markers.bornPosition(course, "A", new Vector3(0, 0, 0), isStarter: false);
        var b = Markers.bornPosition(course, "B", new Vector3(0, 0, 60), isStarter: false);
        var starter = Markers.bornPosition(course, "start", new Vector3(0, 0, -60), isStarter: true);
        // Neighbours are linked after all three positions exist, because A and B point at each
        // other. The null in B's list must be skipped, leaving A as its single choice. Linking
        // comes before the first step, so the links are there when the positions start running.
        starter.nearPositions = [a.GameObject];
        a.nearPositions = [b.GameObject];
        b.nearPositions = [a.GameObject, null];
        run.Host.Step(2);

        var probe = Probe();
        var visited = new List<Vector3>();
        for (var pass = 0; pass < 3; pass++)
        {
            // Single fails on zero live gates as well as on two, which is the "exactly one" rule,
            // checked before each of the three passes.
            var live = Assert.Single(LiveGates());
            visited.Add(live.Transform.Position);
            // The box first goes to a point 15 short of the gate, then crosses in 8 frames of just
            // under 2 units. The 15 frames after that outlast the pass delay, so the next gate is
            // live when the loop looks again.
            Slide(probe, live.Transform.Position + new Vector3(0, 1, -15), 3);
            Slide(probe, live.Transform.Position + new Vector3(0, 1, 0), 8);
            run.Host.Step(15);
        }

        Assert.Equal(new Vector3(0, 0, 0), visited[0]);
        Assert.Equal(new Vector3(0, 0, 60), visited[1]);
        Assert.Equal(3, int.Parse(Manager.checkPointInfo.Split('/')[0]));
    }

    /// <summary>
    /// A gate counts as live if it is not passed and has an enabled collider. The pattern also
    /// rejects a gate with no collider.
    /// </summary>
    private static List<CheckpointScript> LiveGates() =>
        GameObject.FindAll<CheckpointScript>().Where(g => !g.passed && g.GetComponent<Collider>() is { Enabled: true }).ToList();

    [Fact]
    public void The_counter_flashes_red_for_thirty_frames_on_each_change()
    {
        var counter = new GameObject("counter");
        var text = counter.AddComponent(new TextMesh { Color = new Color(0, 0, 1) });
        counter.AddComponent<CheckpointsInfoScript>();
        // One frame runs before the text changes, so the script is already up when "1/3" arrives.
        run.Host.Step();
        Manager.checkPointInfo = "1/3";
        run.Host.Step();
        Assert.Equal(("1/3", new Color(1, 0, 0)), (text.Text, text.Color));
        // The frame that showed the change was the first red one, so 29 more make thirty; the next
        // step must restore the blue the text had at the beginning.
        run.Host.Step(29);
        Assert.Equal(new Color(1, 0, 0), text.Color);
        run.Host.Step();
        Assert.Equal(new Color(0, 0, 1), text.Color);
    }

    [Fact]
    public void A_chain_of_three_waypoints_ends_itself_and_its_arrow_on_the_fourth_call()
    {
        var arrow = new GameObject("Waypoint Arrow");
        var chain = new GameObject("chain");
        // The chain is inactive while the controller is added, then switched on as a complete
        // object. The arrow is never handed over: it already exists, and AutoFindArrow has to find
        // it.
        chain.SetActive(false);
        var controller = chain.AddComponent(new WaypointController { TotalWaypoints = 3, AutoFindArrow = true });
        chain.SetActive(true);
        run.Host.Step();

        var targets = new List<string?> { controller.CurrentWaypoint?.GameObject.Name };
        controller.ChangeTarget();
        targets.Add(controller.CurrentWaypoint?.GameObject.Name);
        controller.ChangeTarget();
        targets.Add(controller.CurrentWaypoint?.GameObject.Name);
        Assert.Equal(["Waypoint 1", "Waypoint 2", "Waypoint 3"], targets);
        Assert.Contains("Waypoint Controller created a new Waypoint: Waypoint 3", run.LogLines.Messages);

        // The third waypoint is current, so this call has no further target. The step afterwards
        // lets the destruction take effect before it is checked.
        controller.ChangeTarget();
        run.Host.Step();
        Assert.True(chain.IsDestroyed);
        Assert.True(arrow.IsDestroyed);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_direction_arrow_shows_in_hunts_and_jumps_and_hides_while_paused(int index, bool shown)
    {
        run.Start("Hyundai Santa Fe", index);
        var pointer = new GameObject("pointer");
        var arrow = new GameObject("arrow");
        // The script sits on the parent and toggles the child, so it keeps running while the arrow
        // is hidden and can show it again.
        arrow.Transform.SetParent(pointer.Transform);
        pointer.AddComponent<WaypointerScript>();
        run.Host.Step(2);
        Assert.Equal(shown, arrow.ActiveSelf);

        TimerUtil.pause();
        run.Host.Step();
        Assert.False(arrow.ActiveSelf);
        TimerUtil.release();
        // Fifty frames are a second of game time, enough for the arrow to return after the pause.
        // Where it was hidden from the beginning it must stay hidden.
        run.Host.Step(50);
        Assert.Equal(shown, arrow.ActiveSelf);
    }
}
