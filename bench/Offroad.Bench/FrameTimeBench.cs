using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Offroad.Game;
using Offroad.App;
using Offroad.App.Devices;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Raylib_cs;

namespace Offroad.Bench;

/// <summary>
/// Frame time per location at 1280×720 in the real window (a level with its vehicle, interface and
/// weather; the arena with its vehicle; the thumb controls faded, as at the keyboard), beside bare raylib drawing exactly the meshes the renderer sent
/// in one of its frames (same placements and cameras, raylib's default shader, no shadow pass, no sky,
/// text or particles), the two taken in turn, as a ratio, whole and with the game's simulation taken out; with
/// and without edge smoothing; frames driven at the keyboard, timed and weighed;
/// the bytes a frame allocates on the frame's thread, in the renderer and in all (and what the process's other
/// threads, such as the arena's connection, allocated meanwhile); where the frame goes, pass by pass, with
/// the GL finished between passes, and how much of each the drawing thread worked itself; and that thread's
/// work over a whole frame beside a bare one's. Needs a display: run under xvfb-run -a where there is none.
/// OFFROAD_BENCH_PLACES, a comma-separated list of scenes, narrows it to those.
/// </summary>
public static class FrameTimeBench
{
    private const int WarmUpFrames = 30;
    private const int TimedFrames = 150;
    private const int ProfiledFrames = 60;
    private const int FreeRide = 6;
    private const float FrameSeconds = 1f / 50f;
    private const string FirstPress = "W:0.1";

    // Driving at the keyboard, in S bends: the camera and the sun's square move every frame.
    private const string Driving = "W:1.2, W+D:1, W:1, W+A:1.5, W:1, W+D:1.5, W:1, W+A:1";
    private const int DrivenFrames = 200;

    // A stand-in for raylib's 3D mode: the recorded matrices replace it at once.
    private static readonly Camera3D PassCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        if (!GameWindow.Open(antiAliasing: false, resizable: false))
        {
            yield return ("frame time at 1280×720", "no display: run under xvfb-run -a");
            yield break;
        }

        var rows = new List<(string, string)>();
        try
        {
            foreach (var scene in GameContent.Locations.Append(GameContent.Arena))
            {
                if (Chosen(scene))
                    rows.AddRange(Location(scene));
            }
        }
        finally
        {
            GameWindow.Close();
        }

        foreach (var row in rows)
            yield return row;
    }

    /// <summary>OFFROAD_BENCH_PLACES="forest,arena" times only those; unset, every one.</summary>
    private static bool Chosen(string scene) =>
        Environment.GetEnvironmentVariable("OFFROAD_BENCH_PLACES") is not { Length: > 0 } places
        || places.Split(',', StringSplitOptions.TrimEntries).Contains(scene);

    private static IEnumerable<(string, string)> Location(string scene)
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log() });
        GameContent.register(host.Runtime);
        var mission = scene;
        if (scene == GameContent.Arena)
        {
            LevelStart.OpenArena(host, LevelStart.StoredOrDefaultVehicle());
        }
        else
        {
            var (vehicle, level) = MissionOn(scene);
            LevelStart.Open(host, vehicle, level, scene);
            mission = $"{scene} ({vehicle} {level})";
        }

        host.Runtime.ScreenSize = GameWindow.Size;
        using var renderer = new Renderer();
        Raylib.SetTargetFPS(0);
        long rendererBytes = 0;
        // The frame-rate monitor moves the mode by the rate it sees, which the bare frames taken in between
        // lower: each figure is drawn in the mode it is named for.
        var mode = QualityManager.QualityMode.NORMAL;
        // The game's own work before it draws (physics, scripts, the arena's connection), which the bare frames do not do.
        var simulation = Stopwatch.StartNew();
        var (simulated, simulatedFrames) = (0.0, 0);
        void render()
        {
            (simulated, simulatedFrames) = (simulated + simulation.Elapsed.TotalMilliseconds, simulatedFrames + 1);
            QualityManager.setQualitySettings(mode);
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(host.Runtime);
            rendererBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // As a player at the keyboard sees it: a first key press fades the thumb controls out.
        var devices = new DeviceReader(KeyScript.Parse(FirstPress));
        void frame()
        {
            TouchFeeder.Apply(host.Runtime.Input, devices.Read(FrameSeconds, host.Runtime.ScreenSize.Height), OnScreenControls.screenPointOf);
            Raylib.BeginDrawing();
            simulation.Restart();
            host.Runtime.RunFrame(FrameSeconds, render);
            Raylib.EndDrawing();
        }

        for (var i = 0; i < WarmUpFrames; i++)
            frame();
        (simulated, simulatedFrames) = (0, 0);
        var normal = Paired(renderer, frame);
        var normalSimulation = simulated / simulatedFrames;

        var passes = Passes(renderer, frame, withBytes: true);

        // The top quality mode, which the frame-rate monitor moves to at 40 fps and more.
        mode = QualityManager.QualityMode.SUPER;
        var smoothed = Paired(renderer, frame);
        var smoothedPasses = Passes(renderer, frame, withBytes: false);

        // Bytes last, some seven hundred frames in: the arena spends its first seconds joining and spawning.
        mode = QualityManager.QualityMode.NORMAL;
        frame();
        rendererBytes = 0;
        var (frameBefore, processBefore) = (GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes(precise: true));
        for (var i = 0; i < TimedFrames; i++)
            frame();
        var frameBytes = (GC.GetAllocatedBytesForCurrentThread() - frameBefore) / TimedFrames;
        var processBytes = (GC.GetTotalAllocatedBytes(precise: true) - processBefore) / TimedFrames;
        var drawBytes = rendererBytes / TimedFrames;

        // As played: the bytes and the time of frames that move the camera, with nothing to compare them to.
        devices = new DeviceReader(KeyScript.Parse(Driving));
        for (var i = 0; i < WarmUpFrames; i++)
            frame();
        var (drivenBytes, allocating) = (0L, 0);
        for (var i = 0; i < DrivenFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            (drivenBytes, allocating) = (drivenBytes + bytes, allocating + (bytes > 0 ? 1 : 0));
        }

        var driven = default(Timing);
        for (var i = 0; i < DrivenFrames; i++)
            driven += Timed(frame);
        driven /= DrivenFrames;

        var (game, plain) = (normal.Game, normal.Bare);
        yield return ($"frame ms at 1280×720, {mission}",
            $"{Format(game.Wall)} = {1000 / game.Wall:0} fps; bare raylib {Format(plain.Wall)}, ratio {Format(game.Wall / plain.Wall)}; " +
            $"CPU {Format(game.Processor)} ms, bare {Format(plain.Processor)}, ratio {Format(game.Processor / plain.Processor)}; " +
            $"drawing thread {Format(game.Thread)} ms, bare {Format(plain.Thread)}; " +
            $"{renderer.TrianglesDrawn:N0} of {renderer.TrianglesHeld:N0} triangles held drawn in {renderer.DrawCalls} calls; " +
            $"of the frame the simulation {Format(normalSimulation)} ms, the rest against bare raylib {Format((game.Wall - normalSimulation) / plain.Wall)}");
        yield return ($"  with edge smoothing (top mode), {scene}",
            $"{Format(smoothed.Game.Wall)} = {1000 / smoothed.Game.Wall:0} fps; bare raylib {Format(smoothed.Bare.Wall)}, ratio {Format(smoothed.Game.Wall / smoothed.Bare.Wall)}");
        yield return ($"  driving at the keyboard, {scene}", $"{Format(driven.Wall)} = {1000 / driven.Wall:0} fps; drawing thread {Format(driven.Thread)} ms; {drivenBytes / DrivenFrames:N0} bytes a frame ({allocating} of {DrivenFrames} frames allocated)");
        yield return ($"  bytes a frame, {scene}", $"renderer {drawBytes:N0}, whole frame {frameBytes:N0}; every thread of the process meanwhile {processBytes:N0}");
        yield return ($"  ms by pass (GL finished between) / of it the drawing thread's own, {scene}", passes);
        yield return ($"  ms by pass with edge smoothing, {scene}", smoothedPasses);
    }

    /// <summary>Where a frame goes, pass by pass, over frames drawn with the GL finished between passes.</summary>
    private static string Passes(Renderer renderer, Action frame, bool withBytes)
    {
        var record = new FrameRecord(timesPasses: true, ThreadClock.Milliseconds);
        renderer.Record = record;
        for (var i = 0; i < ProfiledFrames; i++)
            frame();
        renderer.Record = null;
        return string.Join(", ", Enum.GetValues<FrameRecord.Pass>().Select(p =>
            $"{p} {Format(record.Milliseconds(p))}/{Format(record.ThreadMilliseconds(p))}" + (withBytes ? $" ({record.Bytes(p):N0} B)" : "")));
    }

    /// <summary>
    /// The first mission played on a location, as another location's mission would start off its map; the
    /// free ride where no mission is played there, as the freestyle button opens it.
    /// </summary>
    private static (string Vehicle, int Level) MissionOn(string scene)
    {
        foreach (var vehicle in Vehicles.instance.getVehicleNames())
        {
            Levels.instance.setGroup(vehicle);
            for (var level = 0; level <= 6; level++)
            {
                if (Levels.instance.getByIndex(level)?.scene == scene)
                    return (vehicle, level);
            }
        }

        return (LevelStart.StoredOrDefaultVehicle(), FreeRide);
    }

    /// <summary>The recorded meshes through their cameras, with raylib's default material and nothing else.</summary>
    private static Action BareFrame(FrameRecord record)
    {
        var material = Raylib.LoadMaterialDefault();
        return () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            var next = 0;
            for (var camera = 0; camera < record.Cameras.Count; camera++)
            {
                Raylib.BeginMode3D(PassCamera);
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(record.Cameras[camera].Projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(record.Cameras[camera].View));
                for (; next < record.Meshes.Count && record.Meshes[next].Camera == camera; next++)
                    Raylib.DrawMesh(record.Meshes[next].Gpu, material, record.Meshes[next].Transform);
                Raylib.EndMode3D();
            }

            Raylib.EndDrawing();
        };
    }

    /// <summary>
    /// Wall-clock and processor milliseconds per frame of the game's frames and of bare ones drawing what
    /// the first of them sent, taken in turn, so that whatever else the machine does weighs on both alike.
    /// The processor time counts the rasteriser's threads too, and is steadier than the wall clock on a
    /// machine others share. Fewer frames than the renderer keeps an unused mesh for, so none the bare
    /// frames draw has been let go.
    /// </summary>
    private static Pair Paired(Renderer renderer, Action frame)
    {
        var record = new FrameRecord(timesPasses: false);
        renderer.Record = record;
        frame();
        renderer.Record = null;
        var bare = BareFrame(record);
        for (var i = 0; i < WarmUpFrames; i++)
            bare();
        var (game, plain) = (default(Timing), default(Timing));
        for (var i = 0; i < TimedFrames; i++)
        {
            game += Timed(frame);
            plain += Timed(bare);
        }

        return new Pair(game / TimedFrames, plain / TimedFrames);
    }

    private static Timing Timed(Action frame)
    {
        var (processorBefore, threadBefore) = (Process.GetCurrentProcess().TotalProcessorTime, ThreadClock.Milliseconds());
        var watch = Stopwatch.StartNew();
        frame();
        return new Timing(watch.Elapsed.TotalMilliseconds, (Process.GetCurrentProcess().TotalProcessorTime - processorBefore).TotalMilliseconds,
            ThreadClock.Milliseconds() - threadBefore);
    }

    /// <summary>Milliseconds of a frame: on the wall clock, of all the process's threads, and of the drawing thread alone.</summary>
    private readonly record struct Timing(double Wall, double Processor, double Thread)
    {
        public static Timing operator +(Timing a, Timing b) => new(a.Wall + b.Wall, a.Processor + b.Processor, a.Thread + b.Thread);

        public static Timing operator /(Timing a, int frames) => new(a.Wall / frames, a.Processor / frames, a.Thread / frames);
    }

    /// <summary>The game's frames and the bare ones, taken in turn.</summary>
    private readonly record struct Pair(Timing Game, Timing Bare);

    private static string Format(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
