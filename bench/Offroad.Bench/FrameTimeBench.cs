using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Offroad.Game;
using Offroad.App;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Raylib_cs;

namespace Offroad.Bench;

/// <summary>
/// Frame time per location at 1280×720 in the real window (a level with its vehicle, interface and
/// weather), beside a bare raylib scene drawing as many triangles as are held on the GPU, as a ratio,
/// and what the renderer really sent in its last frame. Needs a display:
/// run under xvfb-run -a where there is none.
/// </summary>
public static class FrameTimeBench
{
    private const int WarmUpFrames = 30;
    private const int TimedFrames = 150;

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
            foreach (var scene in GameContent.Locations)
            {
                var (milliseconds, triangles, drawn) = LevelFrame(scene);
                var bare = BareFrame(triangles);
                rows.Add(($"frame ms at 1280×720, {scene} ({triangles:N0} triangles)",
                    $"{Format(milliseconds)} = {1000 / milliseconds:0} fps (bare raylib {Format(bare)}, ratio {Format(milliseconds / bare)}; {drawn})"));
            }
        }
        finally
        {
            GameWindow.Close();
        }

        foreach (var row in rows)
            yield return row;
    }

    private static (double Milliseconds, int Triangles, string Drawn) LevelFrame(string scene)
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log() });
        GameContent.register(host.Runtime);
        LevelStart.Open(host, LevelStart.StoredOrDefaultVehicle(), level: 0, scene);
        host.Runtime.ScreenSize = GameWindow.Size;
        using var renderer = new Renderer();
        Raylib.SetTargetFPS(0);
        void frame()
        {
            Raylib.BeginDrawing();
            host.Runtime.RunFrame(1f / 50f, () => renderer.Draw(host.Runtime));
            Raylib.EndDrawing();
        }

        for (var i = 0; i < WarmUpFrames; i++)
            frame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < TimedFrames; i++)
            frame();
        return (watch.Elapsed.TotalMilliseconds / TimedFrames, renderer.TrianglesHeld,
            $"{renderer.TrianglesDrawn:N0} triangles drawn in {renderer.DrawCalls} calls");
    }

    /// <summary>One lit-less plane of as many triangles, through raylib's own camera and default shader.</summary>
    private static double BareFrame(int triangles)
    {
        var side = Math.Max(1, (int)MathF.Sqrt(triangles / 2f));
        var mesh = Raylib.GenMeshPlane(1200, 1200, side, side);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 3, -8), new Vector3(0, 1, 0), Vector3.UnitY, 60, CameraProjection.Perspective);
        void frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        for (var i = 0; i < WarmUpFrames; i++)
            frame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < TimedFrames; i++)
            frame();
        var milliseconds = watch.Elapsed.TotalMilliseconds / TimedFrames;
        Raylib.UnloadMesh(mesh);
        return milliseconds;
    }

    private static string Format(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
