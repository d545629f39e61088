using System.Text.Json;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

public sealed class LevelPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives each one its own folder
    /// and no saved stars or events pass between tests.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "offroad-level-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has left its using scopes, so the hosts are closed before their
    /// folder goes. Directory.Delete throws if the folder does not exist.
    /// </summary>
    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    private static GameManager Manager => GameManager.instance;

    [Fact]
    public void An_offroad_level_is_played_from_the_menu_to_its_stars()
    {
        // Declared outside the host's block, and filled by the handler below in the order the
        // clips start.
        var sounds = new List<string>();
        using (var host = GameStartup.OpenHost(dataFolder, seed: 7, console: new CaptureLogSink()))
        {
            host.Runtime.Audio.ClipStarted += (_, clip) => sounds.Add(clip.Name);
            StandInScene.Register(host.Runtime, "forest", gates: 3);
            // Starting from 12, the three stars of the win give the 15 read back after reopening,
            // and this win brings the professional achievement but not the champion one.
            PlayerModel.instance.setTotalStars(12);

            // The menu: pick the vehicle and its first mission, clear the rules, load the level's scene.
            Registry.setSelectedVehicle("Hyundai Santa Fe");
            Levels.instance.setGroup("Hyundai Santa Fe");
            Manager.setCurrentLevel(0);
            // The handler is static and may still hold rules from earlier play. Null here lets the
            // waits below tell a scene that is merely built from a level that has started.
            GameManager.gameTypeHandler = null;
            host.Runtime.Scenes.Load(Manager.getCurrentLevel()!.scene);

            host.RunUntil(() => StandInScene.Gates().Count == 3, 5, "the level scene is built");
            Assert.All(StandInScene.Gates(), gate => Assert.True(gate.IsActiveAndEnabled));
            Assert.Null(GameManager.gameTypeHandler);
            host.RunUntil(() => GameManager.gameTypeHandler != null, 3, "the driver starts the level");
            // Gates register through a coroutine begun in their Start, so one more step runs
            // before the count is read.
            host.Step();
            var rules = Assert.IsType<OffroadType>(GameManager.gameTypeHandler);
            Assert.Equal(3, rules.registeredCheckpointsCount);
            Assert.Equal("0/3", Manager.checkPointInfo);

            // The clock counts down by physics steps, not frames: 100 frames of 0.01 s are 50 steps.
            host.Step(30);
            var steps = 0;
            host.Runtime.PhysicsStep += () => steps++;
            var before = Manager.timerTime;
            // Smaller frames separate the two rates: 100 frames of 0.01 s make 1 s, which is 50
            // physics steps of 0.02 s. A clock tied to frames would lose twice as much.
            host.FrameDelta = 0.01f;
            host.Step(100);
            host.FrameDelta = 0.02f;
            Assert.Equal(50, steps);
            Assert.Equal(before - 50 * 0.02f, Manager.timerTime, 3);
            var paused = Manager.timerTime;
            TimerUtil.pause();
            host.Step(50);
            Assert.Equal(paused, Manager.timerTime);
            TimerUtil.release();

            foreach (var gate in StandInScene.Gates())
            {
                host.Step(50);
                // Reports a checkpoint and then adds the level's extra time to the clock, so the
                // time left at the finish includes three such additions.
                gate.driveThrough();
            }

            Assert.Equal("3/3", Manager.checkPointInfo);
            host.Step(50);
            // The finish comes after the count shows 3/3, because offroad rules ignore it while a
            // registered gate is still open.
            Manager.enterPositionEvent("finish");

            Assert.True(Manager.isWin);
            Assert.Equal(3, Manager.winStarCount);
            Assert.Equal("New Achievement: Professional \n", Manager.gameInfo);
            Assert.Equal(["checkpoint", "checkpoint", "checkpoint", "win"], sounds);
        }

        using (var reopened = GameStartup.OpenHost(dataFolder, console: new CaptureLogSink()))
        {
            // These values come from the data folder through the new host. The zero for the Hummer
            // shows that stars are kept per vehicle as well as per level index.
            Assert.Equal(3, PlayerModel.instance.getLevelStars("Hyundai Santa Fe", 0));
            Assert.Equal(0, PlayerModel.instance.getLevelStars("Hummer H2", 0));
            Assert.Equal(15, PlayerModel.instance.getTotalStars());
            Assert.Equal(1, Prefs.GetInt("achievement_professional"));
            Assert.Equal(0, Prefs.GetInt("achievement_champion"));
        }

        // Each line is a JSON object of its own. The exact list of three also shows that opening
        // the folder a second time logs no second Install.
        var lines = File.ReadAllLines(Path.Combine(dataFolder, "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Install", "Level Start Hyundai Santa Fe 0", "Level Win Hyundai Santa Fe 0"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void The_next_level_button_starts_the_next_course_with_all_its_gates_counted()
    {
        using var host = GameStartup.OpenHost(dataFolder, console: new CaptureLogSink());
        // The desert scene needs no gates, since the test sends the four checkpoint events
        // straight to the manager.
        StandInScene.Register(host.Runtime, "desert", gates: 0);
        StandInScene.Register(host.Runtime, "winter", gates: 5);
        Registry.setSelectedVehicle("Hyundai Santa Fe");
        Levels.instance.setGroup("Hyundai Santa Fe");
        Manager.setCurrentLevel(3);
        GameManager.gameTypeHandler = null;
        host.Runtime.Scenes.Load("desert");
        host.RunUntil(() => GameManager.gameTypeHandler is CheckPointsType, 5, "the checkpoints level starts");
        for (var i = 0; i < 4; i++)
            Manager.enterPositionEvent("checkpoint");
        Assert.True(Manager.isWin);

        // The win popup's next button.
        Manager.setToNextLevel();
        // Cleared before the load, as in the first level, so that the rules seen next are those
        // made by the new scene's driver.
        GameManager.gameTypeHandler = null;
        host.Runtime.Scenes.Load(Manager.currentLevel!.scene);

        host.RunUntil(() => GameManager.gameTypeHandler is OffroadType, 5, "the next level starts");
        host.Step();
        // Exactly five: the four checkpoints of the level before add nothing to the new rules'
        // count.
        Assert.Equal(5, ((OffroadType)GameManager.gameTypeHandler!).registeredCheckpointsCount);
        // The win left this true; the driver's Awake in the new scene resets it.
        Assert.False(Manager.isGameFinished);
        Assert.Equal("5 - Offroad", Manager.currentLevel.name);
    }
}
