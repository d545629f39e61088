/*
 * Checks the lines that tell a player what each star takes, first as text made straight from a
 * Level and then as shown in the real pause menu. Racing counts time driven, so its targets grow
 * as stars drop, while offroad and checkpoints count time left, so theirs shrink. The first two
 * tests need only a level's game type and good finish time; the last plays a mission through
 * OverlayRun and compares the popup with the same describe call.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Hud;

/// <summary>The pause and win popups tell what each star asks, from the mission's own times and its game type's rules.</summary>
public sealed class StarTargetsTests : IDisposable
{
    private readonly OverlayRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A race allows a quarter more time for two stars: 64 s becomes 80 s, shown as 01:20. With
    /// time left the two-star target is roughly 0.65 of the good time, so 40 s gives 00:26 and 20 s
    /// gives 00:13. A free drive has no targets and yields an empty text.
    /// </summary>
    [Theory]
    [InlineData("racing", 64f, "3 STARS 01:04   2 STARS 01:20   1 STAR AT THE FINISH")]
    [InlineData("offroad", 40f, "3 STARS 00:40 LEFT   2 STARS 00:26 LEFT   1 STAR BEFORE TIME RUNS OUT")]
    [InlineData("checkpoints", 20f, "3 STARS 00:20 LEFT   2 STARS 00:13 LEFT   1 STAR BEFORE TIME RUNS OUT")]
    [InlineData("jump", 0f, "3 STARS FOR A CLEAN JUMP")]
    [InlineData("free", 0f, "")]
    public void Every_stars_target_follows_the_rules_of_the_game_type(string gameType, float goodTime, string shown)
    {
        var level = new Level(0, "test", gameType, "forest") { goodFinishTime = goodTime };
        Assert.Equal(shown, StarTargets.describe(level));
    }

    /// <summary>
    /// The line names the target one star above the number won, so two stars point at the
    /// three-star time. The 70.4 s driven show as 01:10, and a jump gets no line at all.
    /// </summary>
    [Theory]
    [InlineData("racing", 3, "TIME 01:10   ALL THREE STARS")]
    [InlineData("racing", 2, "TIME 01:10   3 STARS: 01:04")]
    [InlineData("racing", 1, "TIME 01:10   2 STARS: 01:20")]
    [InlineData("offroad", 1, "TIME 01:10   2 STARS: 00:41 LEFT")]
    [InlineData("jump", 3, "")]
    public void After_a_win_the_time_driven_and_the_next_stars_target(string gameType, int stars, string shown)
    {
        var level = new Level(0, "test", gameType, "forest") { goodFinishTime = 64f };
        Assert.Equal(shown, StarTargets.afterWin(level, stars, 70.4f));
    }

    [Fact]
    public void The_pause_menu_shows_the_targets_of_the_mission_played()
    {
        var level = run.Play("Hyundai Santa Fe", 1);
        run.Tap(ControlNames.pause);

        var line = OverlayRun.Popups.pauseMenu!.Transform.Find("PauseContent")!.Find("StarTargets")!.GameObject.GetComponent<TextMesh>()!;
        Assert.Equal(StarTargets.describe(level), line.Text);
        // Comparing with describe alone would also pass if both texts were empty; this demands
        // that the mission's own time appears.
        Assert.Contains(TimerUtil.timeToString(level.goodFinishTime), line.Text, StringComparison.Ordinal);
    }
}
