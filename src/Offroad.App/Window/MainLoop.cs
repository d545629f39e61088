using Offroad.App.Devices;
using Offroad.Engine;
using Offroad.Game.Controls;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The window's frame loop around the game's host: the devices become touches, the run takes one frame of
/// real time and draws it, at the frame rate the game asks for. F11 switches to full screen and back.
/// </summary>
internal sealed class MainLoop(GameHost host, Renderer renderer, DeviceReader devices)
{
    private int frameRateSet = int.MinValue;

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
            HoldFrameRate(runtime.TargetFrameRate);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                Raylib.ToggleBorderlessWindowed();

            var delta = Raylib.GetFrameTime();
            var (width, height) = GameWindow.Size;
            // A minimised window may report no size: the screen keeps its last one.
            if (width > 0 && height > 0)
                runtime.ScreenSize = (width, height);
            // A script of held keys runs on the clock the game takes in, so that a stall (a scene loading) does not eat into it.
            TouchFeeder.Apply(runtime.Input, devices.Read(MathF.Min(delta, Runtime.MaxFrameDelta), runtime.ScreenSize.Height), OnScreenControls.screenPointOf);

            Raylib.BeginDrawing();
            runtime.RunFrame(delta, Raylib.IsWindowMinimized() ? null : () => renderer.Draw(runtime));
            Raylib.EndDrawing();
            Frames++;
            Seconds += delta;
            if (stop?.Invoke(this) == true)
                return;
        }
    }

    private void HoldFrameRate(int target)
    {
        if (target == frameRateSet)
            return;
        frameRateSet = target;
        Raylib.SetTargetFPS(Math.Max(target, 0));
    }
}
