using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Raylib_cs;
using Camera = Offroad.Engine.Camera;
using EngineColor = Offroad.Engine.Color;

namespace Offroad.App.Tests.Window;

/// <summary>Particle clouds on the screen: each where its emitter is, in its own colour, in the same frame.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class ParticleQuadsTests
{
    private const int Width = 320;
    private const int Height = 180;

    [DisplayFact]
    public void Two_clouds_in_one_frame_each_show_in_their_own_colour_where_their_emitters_are()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            host.Runtime.ScreenSize = GameWindow.Size;
            using var renderer = new Renderer { DrawsOverlay = false };
            host.Runtime.RunFrame(1f / 50f, () =>
            {
                new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent(new Camera());
                // A black world, so that only the flakes shine.
                new GameObject("Light").AddComponent(new SceneLighting
                {
                    SunDirection = new Vector3(0, -1, 0), SunColor = new(0, 0, 0), SkyColor = new(0, 0, 0), FogColor = new(0, 0, 0),
                });
                Cloud(new Vector3(-2.5f, 0, 8), new EngineColor(1, 0, 0));
                Cloud(new Vector3(2.5f, 0, 8), new EngineColor(0, 0, 1));
            });

            Raylib_cs.Color[] pixels = [];
            WorldFrames.Frame(host, () =>
            {
                renderer.Draw(host.Runtime);
                pixels = WorldFrames.Pixels();
            });

            // The red cloud on the left of the screen, the blue one on the right, nothing of either in the middle.
            var (left, middle, right) = (Count(pixels, 0, Width / 3), Count(pixels, Width * 4 / 9, Width * 5 / 9), Count(pixels, Width * 2 / 3, Width));
            Assert.True(left.Red > 30 && left.Blue == 0, $"left third: {left}");
            Assert.True(right.Blue > 30 && right.Red == 0, $"right third: {right}");
            Assert.Equal((0, 0), middle);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>A small snow cloud, falling from its first frame.</summary>
    private static void Cloud(Vector3 at, EngineColor colour)
    {
        var emitter = new GameObject("Snow").AddComponent(new ParticleEmitter { Kind = ParticleKind.Snow, Rate = 300, Area = new Vector3(2, 2, 2), Color = colour });
        emitter.Transform.Position = at;
    }

    /// <summary>Pixels between two columns lit mostly red and mostly blue.</summary>
    private static (int Red, int Blue) Count(Raylib_cs.Color[] pixels, int from, int to)
    {
        var (red, blue) = (0, 0);
        for (var i = 0; i < pixels.Length; i++)
        {
            var (x, c) = (i % Width, pixels[i]);
            if (x < from || x >= to)
                continue;
            red += c.R > 60 && c.B < 20 ? 1 : 0;
            blue += c.B > 60 && c.R < 20 ? 1 : 0;
        }

        return (red, blue);
    }
}
