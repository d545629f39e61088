using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Raylib_cs;

namespace Offroad.App.Tests.Window;

/// <summary>The quality mode changes the drawn frame while the window stays open: smoothed edges, filtered ground.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class QualityModeTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void Anti_aliasing_and_texture_filtering_follow_the_mode_without_reopening_the_window()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = WorldFrames.Level("Toyota Land Cruiser", level: 3, "desert");
            using var renderer = new Renderer { DrawsOverlay = false };
            for (var i = 0; i < 20; i++)
                WorldFrames.Frame(host, () => renderer.Draw(host.Runtime));

            // One world state drawn in turn under each mode, the window open throughout.
            float[] plain = [], smooth = [], plainAgain = [], unfiltered = [];
            WorldFrames.Frame(host, () =>
            {
                plain = Drawn(renderer, host.Runtime, QualityManager.QualityMode.HIGH);
                smooth = Drawn(renderer, host.Runtime, QualityManager.QualityMode.SUPER);
                plainAgain = Drawn(renderer, host.Runtime, QualityManager.QualityMode.HIGH);
                unfiltered = Drawn(renderer, host.Runtime, QualityManager.QualityMode.LOW);
            });

            var (edges, edgesChanged, flat, flatChanged) = (0, 0, 0, 0);
            for (var y = 1; y < Height - 1; y++)
            {
                for (var x = 1; x < Width - 1; x++)
                {
                    var contrast = Contrast(plain, x, y);
                    var changed = MathF.Abs(smooth[(y * Width) + x] - plain[(y * Width) + x]) > 0.01f;
                    if (contrast > 0.2f)
                        (edges, edgesChanged) = (edges + 1, edgesChanged + (changed ? 1 : 0));
                    else if (contrast < 0.01f)
                        (flat, flatChanged) = (flat + 1, flatChanged + (changed ? 1 : 0));
                }
            }

            Assert.True(edges > 500, $"only {edges} edge pixels in the frame");
            Assert.True(edgesChanged > edges / 2, $"smoothing changed {edgesChanged} of {edges} edge pixels");
            Assert.True(flatChanged < flat / 100, $"smoothing changed {flatChanged} of {flat} pixels in flat areas");
            Assert.Equal(plain, plainAgain);
            // The distant ground's grain is filtered otherwise without anisotropic filtering.
            var groundChanged = Enumerable.Range(0, Width * Height).Count(i => MathF.Abs(unfiltered[i] - plain[i]) > 0.01f);
            Assert.True(groundChanged > Width * Height / 100, $"filtering changed {groundChanged} ground pixels");
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>The frame under a mode, as the brightness of each pixel from the top left.</summary>
    private static float[] Drawn(Renderer renderer, Runtime runtime, QualityManager.QualityMode mode)
    {
        QualityManager.setQualitySettings(mode);
        return WorldFrames.Brightness(renderer, runtime);
    }

    /// <summary>The largest brightness step from a pixel to one of its eight neighbours.</summary>
    private static float Contrast(float[] brightness, int x, int y)
    {
        var step = 0f;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
                step = MathF.Max(step, MathF.Abs(brightness[((y + dy) * Width) + x + dx] - brightness[(y * Width) + x]));
        }

        return step;
    }
}
