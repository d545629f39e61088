using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Camera = Offroad.Engine.Camera;

namespace Offroad.App.Tests.Window;

/// <summary>The sky an empty world shows: the sun's disc in its glow, added on a patch that leaves no seam, and clouds round it.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class SkyTests
{
    private const int Width = 320;
    private const int Height = 180;

    // The sun just over the horizon, where no cloud is drawn to hide it, straight ahead of a camera looking along +Z.
    private static readonly Vector3 TowardsSun = Vector3.Normalize(new Vector3(0, 0.01f, 1));

    [Fact]
    public void The_patch_for_the_sun_surrounds_it_on_the_screen_and_is_left_out_when_it_is_not_in_view()
    {
        var viewProjection = CameraMatrices.Of(Vector3.Zero, Quaternion.Identity, new Camera(), (float)Width / Height).ViewProjection;

        var area = SkyShader.SunArea(viewProjection, TowardsSun);
        Assert.NotNull(area);
        var (low, high) = (new Vector2(area.Value.X, area.Value.Y), new Vector2(area.Value.Z, area.Value.W));
        var clip = Vector4.Transform(new Vector4(TowardsSun, 0), viewProjection);
        var sun = new Vector2(clip.X, clip.Y) / clip.W;
        Assert.True(sun.X > low.X && sun.X < high.X && sun.Y > low.Y && sun.Y < high.Y, $"sun at {sun}, patch {area}");
        // The disc is 2° across; the patch must not grow to a good part of the screen.
        Assert.InRange(high.X - low.X, 0.02f, 0.2f);

        Assert.Null(SkyShader.SunArea(viewProjection, -TowardsSun));
        Assert.Null(SkyShader.SunArea(viewProjection, Vector3.Normalize(new Vector3(1, 0.01f, 0.2f))));
    }

    [DisplayFact]
    public void The_sun_shines_in_its_glow_without_a_seam_round_its_patch_and_clouds_fill_the_sky_round_it()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            host.Runtime.ScreenSize = GameWindow.Size;
            using var renderer = new Renderer { DrawsOverlay = false };
            Camera camera = null!;
            host.Runtime.RunFrame(1f / 50f, () =>
            {
                camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent(new Camera());
                // A dim sky and sun, so that neither the glow nor the disc saturates.
                new GameObject("Light").AddComponent(new SceneLighting
                {
                    SunDirection = -TowardsSun, SunColor = new(0.5f, 0.45f, 0.4f), SkyColor = new(0.2f, 0.3f, 0.5f), FogColor = new(0.3f, 0.35f, 0.45f),
                });
            });

            var towardsSun = Drawn(host, renderer);
            var (sunX, sunY) = DiscCentre(towardsSun, Width / 2, Height / 2, 12);
            // Brighter near the sun than farther along the horizon, and the disc clear of the glow.
            float along(int pixels) => At(towardsSun, sunX + pixels, sunY);
            Assert.True(along(20) > along(90) + 0.03f, $"glow {along(20)} beside the sun, {along(90)} farther off");
            Assert.True(along(0) > along(20) + 0.05f, $"disc {along(0)}, glow {along(20)}");
            // Just inside the patch's edge and just outside it: only the glow's slope between them.
            Assert.True(MathF.Abs(along(6) - along(8)) < 0.02f, $"{along(6)} inside the patch, {along(8)} outside");

            // Round the sky away from the sun and its glow, above the horizon where the clouds are full: whiter
            // patches break the sky's smooth slope along its rows.
            var widest = 0f;
            for (var quarter = 1; quarter < 4; quarter++)
            {
                camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(quarter * MathF.PI / 2, -0.15f, 0);
                var round = Drawn(host, renderer);
                for (var y = 0; y < Height * 2 / 5; y++)
                {
                    var (least, most) = (float.MaxValue, float.MinValue);
                    for (var x = 0; x < Width; x++)
                        (least, most) = (MathF.Min(least, At(round, x, y)), MathF.Max(most, At(round, x, y)));
                    widest = MathF.Max(widest, most - least);
                }
            }

            Assert.True(widest > 0.1f, $"the sky's rows span at most {widest} in brightness: no clouds");
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static float[] Drawn(GameHost host, Renderer renderer)
    {
        float[] pixels = [];
        WorldFrames.Frame(host, () => pixels = WorldFrames.Brightness(renderer, host.Runtime));
        return pixels;
    }

    private static float At(float[] pixels, int x, int y) => pixels[(y * Width) + x];

    /// <summary>The middle of the pixels that shine bright near a point.</summary>
    private static (int X, int Y) DiscCentre(float[] pixels, int x0, int y0, int reach)
    {
        var (sumX, sumY, count) = (0, 0, 0);
        for (var y = y0 - reach; y <= y0 + reach; y++)
        {
            for (var x = x0 - reach; x <= x0 + reach; x++)
            {
                if (At(pixels, x, y) > 0.8f)
                    (sumX, sumY, count) = (sumX + x, sumY + y, count + 1);
            }
        }

        Assert.True(count > 0, "no sun's disc near the middle of the screen");
        return (sumX / count, sumY / count);
    }
}
