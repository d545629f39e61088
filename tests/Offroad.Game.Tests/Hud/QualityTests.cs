/*
 * Checks that the measured frame rate picks the quality mode, that the mode reaches the graphics
 * settings and the key-value store, and that a later run starts from the stored mode. Two tests
 * let a scene run until the monitor reports by itself; others put an average into the static
 * avgFPS and call sendAnalytics directly, which skips the waiting. The average, the current mode
 * and the graphics settings are all static, so a test sets what it depends on after opening its
 * run. Results are read from the run's analytics events and from those statics.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using static Offroad.Game.Data.QualityManager;

namespace Offroad.Game.Tests.Hud;

/// <summary>The quality mode and the frame-rate monitor, on a scene that holds only the monitor.</summary>
public sealed class QualityTests
{
    private const string sceneName = "monitor";

    /// <summary>
    /// Registers the scene without starting it, so a test can also build its own monitor. The frame
    /// delta is in seconds: 0.02 means 50 frames a second, 0.05 means 20.
    /// </summary>
    private static GameRun Open(IKeyValueStore? store = null, float frameDelta = 0.02f)
    {
        var run = new GameRun(store);
        run.Host.FrameDelta = frameDelta;
        run.Host.Runtime.Scenes.Register(sceneName, () => new GameObject("PerformanceUtil").AddComponent<PerformanceUtilScript>());
        return run;
    }

    [Fact]
    public void A_fresh_install_reports_and_applies_high_and_the_last_mode_chosen_starts_the_next_run()
    {
        var store = new MemoryKeyValueStore();
        // The first run is disposed before the second opens on the same store, so the stored mode
        // is what carries LOW across.
        using (var first = Open(store, frameDelta: 0.05f))
        {
            first.Host.StartScene(sceneName);
            first.Host.Step();
            Assert.Equal(["quality HIGH"], first.Analytics.events);
            Assert.Equal(0, GraphicsQuality.antiAliasing);
            Assert.Equal(AnisotropicFiltering.ForceEnable, GraphicsQuality.anisotropicFiltering);

            // 20 frames a second: the report at 5 s lowers the quality.
            first.Host.RunUntil(() => first.Analytics.events.Count == 2, 200, "the first report");
            Assert.Equal("FPS 0-25", first.Analytics.events[1]);
            Assert.Equal(QualityMode.LOW, currentMode);
            Assert.Equal(AnisotropicFiltering.Disable, GraphicsQuality.anisotropicFiltering);
        }

        using var second = Open(store);
        second.Host.StartScene(sceneName);
        second.Host.Step();
        Assert.Equal(["quality LOW"], second.Analytics.events);
        Assert.Equal(AnisotropicFiltering.Disable, GraphicsQuality.anisotropicFiltering);
    }

    /// <summary>
    /// The rows sit on the bucket edges: a lower bound belongs to its own bucket, so 25 counts as
    /// 25-30 while 24.9 falls below it. The buckets 30-35 and 35-40 report different names but
    /// share HIGH.
    /// </summary>
    [Theory]
    [InlineData(24.9f, "FPS 0-25", QualityMode.LOW, 0, AnisotropicFiltering.Disable)]
    [InlineData(25f, "FPS 25-30", QualityMode.NORMAL, 0, AnisotropicFiltering.Enable)]
    [InlineData(30f, "FPS 30-35", QualityMode.HIGH, 0, AnisotropicFiltering.ForceEnable)]
    [InlineData(39.9f, "FPS 35-40", QualityMode.HIGH, 0, AnisotropicFiltering.ForceEnable)]
    [InlineData(40f, "FPS 40+", QualityMode.SUPER, 2, AnisotropicFiltering.ForceEnable)]
    public void Each_frame_rate_bucket_is_reported_and_sets_its_mode(float average, string reported, QualityMode mode, int samples, AnisotropicFiltering filtering)
    {
        using var run = Open();
        // Starts from a mode other than the expected one, SUPER for the LOW row and LOW for the
        // rest, so the assertions cannot pass unless the report changes the mode.
        setQualitySettings(QualityMode.LOW == mode ? QualityMode.SUPER : QualityMode.LOW);
        var monitor = new GameObject("m").AddComponent<PerformanceUtilScript>();
        PerformanceUtilScript.avgFPS = average;

        monitor.sendAnalytics();

        Assert.Equal([reported], run.Analytics.events);
        Assert.Equal(mode, currentMode);
        Assert.Equal(mode.ToString(), run.Store.GetString("QualityManager_qualitymode"));
        Assert.Equal(samples, GraphicsQuality.antiAliasing);
        Assert.Equal(filtering, GraphicsQuality.anisotropicFiltering);
        // Reporting uses up the average. Zero then means that no sample has been taken since.
        Assert.Equal(0f, PerformanceUtilScript.avgFPS);
    }

    [Fact]
    public void The_same_bucket_twice_touches_neither_the_engine_nor_the_store_and_no_sample_reports_nothing()
    {
        var store = new CountingStore();
        using var run = Open(store);
        var monitor = new GameObject("m").AddComponent<PerformanceUtilScript>();
        PerformanceUtilScript.avgFPS = 50;
        monitor.sendAnalytics();
        // Counted after the first report, which may itself write the new mode; only writes beyond
        // this number would fail the test.
        var writes = store.writes;
        // No mode checked here uses 8. SUPER sets 2, so applying it again at the second report
        // would overwrite this marker.
        GraphicsQuality.antiAliasing = 8;

        PerformanceUtilScript.avgFPS = 45;
        monitor.sendAnalytics();
        Assert.Equal(writes, store.writes);
        Assert.Equal(8, GraphicsQuality.antiAliasing);

        // The second report left the average at zero, so this third call adds no event and the
        // list stays at two.
        monitor.sendAnalytics();
        Assert.Equal(["FPS 40+", "FPS 40+"], run.Analytics.events);
    }

    [Fact]
    public void While_paused_no_sample_is_taken_and_the_reports_wait()
    {
        using var run = Open();
        run.Host.StartScene(sceneName);
        // The first event is the starting mode and the second is the report. At 0.02 s a frame the
        // 5 s take 250 frames, within the limit of 300.
        run.Host.RunUntil(() => run.Analytics.events.Count == 2, 300, "the report at 5 s");
        run.Host.Step();
        Assert.Equal(50f, PerformanceUtilScript.avgFPS, 2);

        Time.TimeScale = 0;
        PerformanceUtilScript.avgFPS = 0;
        // These 1000 frames would be 20 s of unpaused time, enough for further reports if the
        // monitor counted frames or real time. The average was cleared first, so a sample taken
        // while paused would show.
        run.Host.Step(20 * 50);
        Assert.Equal(0f, PerformanceUtilScript.avgFPS);
        Assert.Equal(2, run.Analytics.events.Count);

        Time.TimeScale = 1;
        // The next report is due 10 s of game time after the one at 5 s, so about 500 frames pass
        // within the limit of 550. The paused frames add nothing to Time.Now.
        run.Host.RunUntil(() => run.Analytics.events.Count == 3, 11 * 50, "the report at 15 s of game time");
        Assert.InRange(Time.Now, 14.9f, 15.1f);
        Assert.Equal("FPS 40+", run.Analytics.events[2]);
    }

    [Fact]
    public void The_rate_is_shown_on_screen_only_while_the_settings_ask_for_it()
    {
        using var run = Open(frameDelta: 0.04f);
        var text = new GameObject("m").AddComponent<TextMesh>();
        var monitor = text.GameObject.AddComponent<PerformanceUtilScript>();
        run.Host.Step(3);
        Assert.Equal("", text.Text);

        // Switched on while the monitor is already running, so the setting has to be picked up on
        // a later frame. A delta of 0.04 s gives 1 / 0.04 = 25.
        DesktopSettings.showFps = true;
        run.Host.Step();
        Assert.True(monitor.showGUI);
        Assert.Equal("FPS: 25.00", text.Text);
    }

    [Fact]
    public void A_stored_mode_that_names_none_counts_as_the_default()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("QualityManager_qualitymode", "ULTRA");
        using var run = Open(store);

        // No scene is started: the mode is already settled when read here, and the unknown name is
        // logged as an error rather than thrown.
        Assert.Equal(QualityMode.HIGH, currentMode);
        Assert.Contains(run.LogLines.Errors, e => e.Contains("ULTRA", StringComparison.Ordinal));
    }

    /// <summary>
    /// Forwards each call to an in-memory store and counts the two kinds of write, so a test can
    /// tell that nothing was written even when the stored value would look the same.
    /// </summary>
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore inner = new();

        public int writes { get; private set; }

        public bool HasKey(string key) => inner.HasKey(key);

        public int? GetInt(string key) => inner.GetInt(key);

        public string? GetString(string key) => inner.GetString(key);

        public void SetInt(string key, int value)
        {
            writes++;
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            writes++;
            inner.SetString(key, value);
        }

        public void Dispose() => inner.Dispose();
    }
}
