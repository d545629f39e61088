using System.Text.Json.Nodes;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Content.Menu;
using Offroad.Game.Controls;
using Offroad.Game.Play;
using Offroad.Game.Play.Replays;

namespace Offroad.Game.Tests.Replays;

/// <summary>Runs recorded with the autopilot and played again from their files, without it.</summary>
public sealed class ReplayRoundTripTests
{
    private static readonly Lazy<Replay> jump = new(() => record("Hyundai Santa Fe", 2, 1).recording);

    private static (MissionRunner.Result result, Replay recording) record(string vehicle, int level, int seed)
    {
        var (result, recording) = MissionRunner.play(new MissionRunner.Request(vehicle, level, seed: seed, maxSeconds: 200), null);
        Assert.NotNull(recording);
        return (result, recording);
    }

    private static MissionRunner.Result replay(Replay replay, string? courses = null) =>
        MissionRunner.play(new MissionRunner.Request("", 0, autopilot: false, courses: courses), replay).result;

    /// <summary>A jump, a gate hunt (whose gates appear at random, so the replay must draw as the recorded run did) and an offroad course.</summary>
    [Theory]
    [InlineData("Hyundai Santa Fe", 2, 1)]
    [InlineData("Hyundai Santa Fe", 5, 2)]
    [InlineData("Hummer H2", 4, 3)]
    public void A_replayed_run_ends_exactly_as_recorded(string vehicle, int level, int seed)
    {
        var (recorded, recording) = record(vehicle, level, seed);
        var file = Path.Combine(Directory.CreateTempSubdirectory("replay").FullName, "run.replay");
        ReplayFile.write(file, recording);

        var replayed = replay(ReplayFile.read(file));

        Assert.True(recorded.won, $"{vehicle} {level}: {recorded.reason}");
        Assert.Equal(recorded, replayed);
        Assert.Equal(new ReplayOutcome(recorded.won, recorded.stars, recorded.seconds, recorded.hash), recording.outcome);
        // Compressed: a few hundred bytes a second of play, ghost path included.
        Assert.InRange(new FileInfo(file).Length, 1, (long)(recorded.seconds * 500));
    }

    /// <summary>
    /// As the window plays: the menu first (its own clock time and random draws), frames of another length than a
    /// physics step, and an autopilot that joins a frame late. The replay starts on a fresh run and still ends alike.
    /// </summary>
    [Fact]
    public void A_run_begun_from_the_menu_at_another_frame_rate_replays_alike()
    {
        ReplayOutcome recorded;
        Replay recording;
        using (var host = new GameHost(new GameHostOptions { Seed = 4, FrameDelta = 1f / 60f }))
        {
            GameContent.register(host.Runtime);
            host.StartScene(MenuScene.name);
            host.Step(97);
            LevelStart.Open(host, "Hyundai Santa Fe", 5);
            new GameObject("AutopilotHost").AddComponent<AutopilotHost>();
            host.RunUntil(() => GameManager.instance.isGameFinished, 60 * 200, "the gate hunt ends");
            recorded = RunOutcome.now();
            recording = ReplaySession.current.lastRecording!;
        }

        Assert.True(recording.startTime > 1.5);
        Assert.True(recorded.won);
        Assert.Equal(recorded, recording.outcome);
        var replayed = replay(recording);
        Assert.Equal(recorded, new ReplayOutcome(replayed.won, replayed.stars, replayed.seconds, replayed.hash));
    }

    public static TheoryData<string, Func<Replay, Replay>, bool> Refusals => new()
    {
        { "recorded on other physics", r => r with { fingerprint = "0" + r.fingerprint[1..] }, false },
        { "another seed than it was recorded with", r => r with { seed = r.seed + 1 }, false },
        { "played on an edited course", r => r, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_whose_physics_differ_is_refused_before_it_plays(string why, Func<Replay, Replay> change, bool editCourse)
    {
        string? courses = null;
        if (editCourse)
        {
            courses = Directory.CreateTempSubdirectory("courses").FullName;
            var islands = JsonNode.Parse(CourseFiles.text("islands"))!;
            islands["seed"] = (int)islands["seed"]! + 1;
            File.WriteAllText(Path.Combine(courses, CourseFiles.fileName("islands")), islands.ToJsonString());
        }

        var refused = Assert.Throws<ReplayRefusedException>(() => replay(change(jump.Value), courses));

        Assert.True(refused.Message == ReplaySession.physicsDiffer, why);
    }

    [Fact]
    public void A_replay_of_a_mission_the_game_does_not_have_is_refused()
    {
        Assert.Throws<ReplayRefusedException>(() => replay(jump.Value with { vehicle = "Tractor" }));
        Assert.Throws<ReplayRefusedException>(() => replay(jump.Value with { level = 9 }));
    }
}
