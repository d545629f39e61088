using Offroad.App.Devices;
using Offroad.Engine;
using Offroad.Game.Controls;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The window's frame loop around the game's host: the devices become touches, the run takes one frame of
/// real time and draws it, with the window kept as the player's settings say.
/// </summary>
/// <param name="frameDelta">The time step the run takes for a frame of the given real length; a replay takes its recorded ones.</param>
internal sealed class MainLoop(GameHost host, Renderer renderer, DeviceReader devices, Func<float, float>? frameDelta = null)
{
    private readonly WindowSettings window = new();

    public int Frames { get; private set; }

    /// <summary>Seconds of real frame time played.</summary>
    public float Seconds { get; private set; }

    /// <summary>Runs until the window is closed, or the stop condition holds after a frame.</summary>
    public void Run(Func<MainLoop, bool>? stop = null)
    {
        var runtime = host.Runtime;
        using var _ = runtime.Enter();
        while (!Raylib.WindowShouldClose())
        {
            window.Apply(runtime.TargetFrameRate);

            var delta = Raylib.GetFrameTime();
            var (width, height) = GameWindow.Size;
            // A minimised window may report no size: the screen keeps its last one.
            if (width > 0 && height > 0)
                runtime.ScreenSize = (width, height);
            // A script of held keys runs on the clock the game takes in, so that a stall (a scene loading) does not eat into it.
            TouchFeeder.Apply(runtime.Input, devices.Read(MathF.Min(delta, Runtime.MaxFrameDelta), runtime.ScreenSize.Height), OnScreenControls.screenPointOf);

            Raylib.BeginDrawing();
            runtime.RunFrame(frameDelta?.Invoke(delta) ?? delta, Raylib.IsWindowMinimized() ? null : () => renderer.Draw(runtime));
            Raylib.EndDrawing();
            Frames++;
            Seconds += delta;
            if (stop?.Invoke(this) == true)
                return;
        }
    }
}
