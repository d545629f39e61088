/*
 * Covers storing the best run of a level and showing it as a ghost. The first tests offer made-up
 * replays to BestRuns and check what load returns; the last plays a mission with the autopilot,
 * then opens new hosts on the same data folder to look for the ghost. A stored run is found by
 * vehicle, level and fingerprint, so these must match between storing and loading.
 */
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Play;
using Offroad.Game.Play.Replays;

namespace Offroad.Game.Tests.Replays;

public sealed class BestRunTests
{
    private const string vehicle = "Hyundai Santa Fe";
    private const int jump = 2;

    /// <summary>
    /// Copies the sample replay and changes just what the choice of a best run looks at. The
    /// default fingerprint makes two such runs comparable.
    /// </summary>
    private static Replay run(bool won, int stars, float seconds, string fingerprint = "same") =>
        ReplayFileTests.sample with { vehicle = vehicle, level = jump, fingerprint = fingerprint, outcome = new ReplayOutcome(won, stars, seconds, "") };

    /// <summary>
    /// Each row is offered against a stored win of two stars in 50 s. Stars decide first and time
    /// breaks a tie, so three stars in 90 s replace it but one star in 20 s does not. An exact tie
    /// keeps the old run, and a different fingerprint lets any win in.
    /// </summary>
    public static TheoryData<string, Replay, bool> Offers => new()
    {
        { "a loss", run(false, 0, 10), false },
        { "more stars, slower", run(true, 3, 90), true },
        { "as many stars, faster", run(true, 2, 40), true },
        { "as many stars, slower", run(true, 2, 60), false },
        { "the same", run(true, 2, 50), false },
        { "fewer stars, faster", run(true, 1, 20), false },
        { "any win over one of other physics", run(true, 1, 90, "other"), true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_run_replaces_the_stored_best_only_when_it_is_better(string offer, Replay offered, bool kept)
    {
        using var host = new GameHost();
        var folder = Directory.CreateTempSubdirectory("data").FullName;
        var best = run(true, 2, 50);
        // The folder is still empty, so this win is accepted and becomes the run to beat.
        Assert.True(BestRuns.offer(folder, best));

        Assert.True(BestRuns.offer(folder, offered) == kept, offer);

        Assert.Equal(kept ? offered : best, BestRuns.load(folder, vehicle, jump, offered.fingerprint) ?? best, ReplayComparer.instance);
        // Still one file after two offers: its name comes from the vehicle's number and the level,
        // so a better run overwrites the old one.
        Assert.Equal(["vehicle0-level2.replay"], Directory.GetFiles(Path.Combine(folder, BestRuns.folderName)).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_stored_run_is_replaced_by_any_win()
    {
        using var host = new GameHost();
        var folder = Directory.CreateTempSubdirectory("data").FullName;
        BestRuns.offer(folder, run(true, 3, 10));
        // Three bytes are too few to read as a replay, so load gives null. The slower one-star win
        // is then accepted although the lost run had three stars in 10 s.
        File.WriteAllBytes(BestRuns.pathOf(folder, 0, jump), [1, 2, 3]);

        Assert.Null(BestRuns.load(folder, vehicle, jump, "same"));
        Assert.True(BestRuns.offer(folder, run(true, 1, 90)));
    }

    /// <summary>
    /// The game as played on a data folder: a won mission is stored as its best run, and the next attempt shows it as a
    /// see-through ghost with no body of its own, on the recorded path; the setting turned off hides it at once, and
    /// with it off from the start there is none.
    /// </summary>
    [Fact]
    public void A_won_mission_comes_back_as_a_ghost_in_the_next_attempt()
    {
        var folder = Directory.CreateTempSubdirectory("data").FullName;
        // The block closes the first host before the next one opens the folder.
        using (var first = open(folder))
        {
            new GameObject("AutopilotHost").AddComponent<AutopilotHost>();
            first.RunUntil(() => GameManager.instance.isGameFinished, 3000, "the jump ends");
            Assert.True(GameManager.instance.isWin);
        }

        using var next = open(folder);
        var best = BestRuns.load(folder, vehicle, jump, ReplayFingerprint.of(vehicle, jump, 1));
        Assert.NotNull(best);
        Assert.True(best.outcome.won);
        // Lets the ghost move well along its path before its place is checked.
        next.Step(150);
        var ghost = GameObject.Find("Ghost");
        Assert.NotNull(ghost);
        var renderers = ghost.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Material.Transparent && r.Material.Color.A == GhostScript.alpha));
        Assert.Empty(ghost.GetComponentsInChildren<Collider>());
        // The ghost follows time since the level's start, not distance driven, so the recorded
        // path read at the same play time must give its exact position.
        var expected = best.path.at(Time.Now - GameManager.instance.gameStartTime);
        Assert.Equal(expected.position, ghost.Transform.Position);
        // Rules out a ghost that merely stands at the first recorded pose.
        Assert.True(System.Numerics.Vector3.Distance(expected.position, best.path.poses[0].position) > 1, "the ghost has driven off");
        DesktopSettings.showGhost = false;
        next.Step();
        // The ghost object stays in the scene; switching the setting off disables its renderers
        // within one step.
        Assert.All(renderers, r => Assert.False(r.Enabled));

        using var without = open(folder, showGhost: false);
        without.Step(5);
        Assert.Null(GameObject.Find("Ghost"));
    }

    /// <summary>
    /// Opens a host on the folder and starts the jump level. The setting is static and the ghost
    /// test switches it off, so it is set on each call, before the level starts.
    /// </summary>
    private static GameHost open(string folder, bool showGhost = true)
    {
        var host = new GameHost(new GameHostOptions { Seed = 1, DataFolder = folder });
        GameContent.register(host.Runtime);
        DesktopSettings.showGhost = showGhost;
        LevelStart.Open(host, vehicle, jump);
        return host;
    }

    /// <summary>Replays hold arrays, which records compare by reference.</summary>
    private sealed class ReplayComparer : IEqualityComparer<Replay>
    {
        public static readonly ReplayComparer instance = new();

        /// <summary>
        /// Outcome and fingerprint are enough to tell the offered run from the stored one. Two
        /// nulls also count as equal.
        /// </summary>
        public bool Equals(Replay? a, Replay? b) => a?.outcome == b?.outcome && a?.fingerprint == b?.fingerprint;

        /// <summary>
        /// Uses the outcome alone, which agrees with Equals: equal replays have equal outcomes and
        /// so equal hashes.
        /// </summary>
        public int GetHashCode(Replay replay) => replay.outcome.GetHashCode();
    }
}
