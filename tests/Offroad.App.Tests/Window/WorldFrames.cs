using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Raylib_cs;

namespace Offroad.App.Tests.Window;

/// <summary>For the tests of what the renderer draws: a level in the open window, frames played around a drawing, the pixels drawn.</summary>
internal static class WorldFrames
{
    /// <summary>A level opened for drawing at the window's size; the window must be open.</summary>
    public static GameHost Level(string vehicle, int level, string scene)
    {
        var host = new GameHost(new GameHostOptions { Log = new Log() });
        GameContent.register(host.Runtime);
        LevelStart.Open(host, vehicle, level, scene);
        host.Runtime.ScreenSize = GameWindow.Size;
        return host;
    }

    public static void Frame(GameHost host, Action draw)
    {
        Raylib.BeginDrawing();
        host.Runtime.RunFrame(1f / 50f, draw);
        Raylib.EndDrawing();
    }

    /// <summary>The world the renderer draws now, as the brightness of each pixel from the top left.</summary>
    public static float[] Brightness(Renderer renderer, Runtime runtime)
    {
        renderer.Draw(runtime);
        return [.. Pixels().Select(c => ((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) / 255f)];
    }

    /// <summary>What the screen shows now, pixel by pixel from the top left.</summary>
    public static Raylib_cs.Color[] Pixels()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = Raylib.GetImageColor(image, i % image.Width, i / image.Width);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
