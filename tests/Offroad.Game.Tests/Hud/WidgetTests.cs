/*
 * Drives each small heads-up widget frame by frame and checks what it shows. Scene builds a
 * one-object scene with the widget on it and hands back the component of interest; the test then
 * changes shared game state, such as the GameManager's texts or the online health, steps the host
 * and reads the widget. Waits are given in frames, at 50 to the second. The widgets pick up
 * changes while stepping, so a step has to come between a change and its check.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Online;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Hud;

/// <summary>The small heads-up widgets, each on a bare scene of its own.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// StartScene runs the factory before it returns, which is why made is set by then. Calling
    /// this again in one test registers a new factory under the same name and starts a fresh scene.
    /// </summary>
    private T Scene<T>(Func<GameObject, T> dress)
        where T : class
    {
        T? made = null;
        run.Host.Runtime.Scenes.Register("widget", () => made = dress(new GameObject("widget")));
        run.Host.StartScene("widget");
        return made!;
    }

    [Fact]
    public void A_second_hint_replaces_the_first_and_stays_its_full_three_seconds_while_a_repeat_changes_nothing()
    {
        var text = Scene(o =>
        {
            o.AddComponent<HintTextScript>();
            return o.AddComponent<TextMesh>();
        });
        run.Host.Step();
        GameManager.showHint("first");
        run.Host.Step(50);
        GameManager.showHint("first");
        run.Host.Step(75);
        Assert.Equal("first", text.Text);
        // The first hint has been up for 125 frames by now. If the second inherited its timer, it
        // would vanish about 25 frames later instead of after its own 150.
        GameManager.showHint("second");
        run.Host.Step();
        Assert.Equal("second", text.Text);

        // With the step above this makes 146 frames, just short of three seconds; ten more pass
        // the end.
        run.Host.Step(145);
        Assert.Equal("second", text.Text);
        run.Host.Step(10);
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void The_info_line_mirrors_the_game_managers_text()
    {
        var text = Scene(o =>
        {
            o.AddComponent<InfoTextScript>();
            return o.AddComponent<TextMesh>();
        });
        GameManager.instance.gameInfo = "New Achievement: Hummer H2\n";
        run.Host.Step();
        Assert.Equal("New Achievement: Hummer H2\n", text.Text);

        GameManager.instance.gameInfo = "";
        run.Host.Step();
        Assert.Equal("", text.Text);
    }

    /// <summary>
    /// In a view one unit high the edge lies at half the aspect ratio: 1920 / 1080 / 2 = 0.8889 and
    /// 1024 / 768 / 2 = 0.6667. The left edge is the negative of that, and only X moves.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 0.8889f)]
    [InlineData(1920, 1080, false, -0.8889f)]
    [InlineData(1024, 768, true, 0.6667f)]
    public void Anchored_objects_stand_on_the_screen_edge_of_a_one_unit_high_view(int width, int height, bool right, float x)
    {
        run.Host.Runtime.ScreenSize = (width, height);
        var anchor = Scene(o =>
        {
            o.Transform.Position = new Vector3(0.1f, 0.3f, 1f);
            return o.AddComponent(new GameUIAnchor { right = right, left = !right });
        });
        run.Host.Step();

        Assert.Equal(new Vector3(x, 0.3f, 1f), anchor.Transform.Position, new Vector3Tolerance(0.0001f));
    }

    [Theory]
    [InlineData(true, 0.8f)]
    [InlineData(false, 0.8889f)]
    public void A_refreshing_anchor_follows_a_new_screen_shape_within_a_second(bool refresh, float x)
    {
        run.Host.Runtime.ScreenSize = (1920, 1080);
        var anchor = Scene(o => o.AddComponent(new GameUIAnchor { right = true, refresh = refresh }));
        run.Host.Step();
        run.Host.Runtime.ScreenSize = (1600, 1000);
        // Slightly over one second. The new edge is 1600 / 1000 / 2 = 0.8, while an anchor that
        // does not refresh keeps 0.8889.
        run.Host.Step(55);

        Assert.Equal(x, anchor.Transform.Position.X, 3);
    }

    [Fact]
    public void The_icon_swings_in_ever_smaller_turns_then_rests_and_starts_again()
    {
        var icon = Scene(o => o.AddComponent<IconAnimationScript>());
        var targets = new List<float>();
        // Records a target whenever it differs from the last one kept, giving the sequence of
        // swings without the frames between. Needing more than one target keeps the wait from
        // ending before the first swing has begun.
        run.Host.RunUntil(() =>
        {
            if (targets.Count == 0 || targets[^1] != icon.rotationTarget.Z)
                targets.Add(icon.rotationTarget.Z);
            return targets.Count > 1 && !icon.isAnimate;
        }, 3000, "a swing series ends");

        // Each target is the one before times -0.9: -45, 40.5, -36.45.
        Assert.Equal([0f, -45f, 40.5f, -36.45f], targets.Take(4).Select(t => MathF.Round(t, 2)));
        Assert.Equal(0f, targets[^1]);
        // The first and last targets are the rest position, zero, and are left out. Every swing
        // between them exceeds 2 degrees.
        Assert.All(targets.Skip(1).SkipLast(1), t => Assert.True(MathF.Abs(t) > 2));
        // Three seconds of rest plus two spare frames.
        run.Host.RunUntil(() => icon.isAnimate, 3 * 50 + 2, "the next series starts after the rest");
    }

    [Fact]
    public void Online_the_health_read_out_follows_the_players_health_and_offline_it_hides()
    {
        OnlineManager.health = 100f;
        GameManager.instance.currentLevel = new Level(7, "arena", "online", "arena");
        var readOut = Scene(o =>
        {
            var widget = o.AddComponent(new HealthProgressScript { healthPecentText = o.AddComponent<TextMesh>() });
            for (var k = 0; k < 4; k++)
                widget.segments.Add(new GameObject("segment").AddComponent<MeshRenderer>());
            return widget;
        });
        run.Host.Step();
        Assert.Equal("100%", readOut.healthPecentText!.Text);
        Assert.All(readOut.segments, s => Assert.Equal(readOut.litColour, s.Material.Color));

        OnlineManager.health = 37.9f;
        // Just over half a second, by which time the read-out must have caught up with the new
        // health.
        run.Host.Step(26);
        // The percentage is cut, not rounded: 37.9 shows as 37. Of four segments, 37.9 % is 1.5,
        // which lights two.
        Assert.Equal("37%", readOut.healthPecentText.Text);
        Assert.Equal(2, readOut.segments.Count(s => s.Material.Color == readOut.litColour));

        OnlineManager.health = 0;
        run.Host.Step(26);
        Assert.Equal("0%", readOut.healthPecentText.Text);
        Assert.All(readOut.segments, s => Assert.Equal(readOut.unlitColour, s.Material.Color));

        // A mission level in place of the online one is what makes this case offline. The new
        // widget has no text and no segments attached, and still has to get through its step.
        GameManager.instance.currentLevel = run.Choose("Hyundai Santa Fe", 3);
        var offline = Scene(o => o.AddComponent<HealthProgressScript>());
        run.Host.Step();
        Assert.False(offline.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_log_collects_every_line_and_shows_it_only_where_asked()
    {
        var log = Scene(o =>
        {
            o.AddComponent<TextMesh>();
            return o.AddComponent<Debuger>();
        });
        Debuger.Log("a");
        Debuger.Log("b");
        run.Host.Step();
        // Each line is put behind a line break, so the text begins with one. It is static and
        // collects even while nothing is shown; the exact match needs it to be empty when the test
        // starts.
        Assert.Equal("\na\nb", Debuger.text);
        Assert.Equal("", log.textMesh!.Text);

        log.guiMode = true;
        run.Host.Step();
        Assert.Equal("\na\nb", log.textMesh.Text);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors that count as equal must have equal hashes, and closeness within a tolerance
        /// gives no finer hash that guarantees it, so one constant serves all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
