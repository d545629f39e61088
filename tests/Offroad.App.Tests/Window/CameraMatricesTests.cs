/*
 * Holds CameraMatrices and Frustum, which the drawing side uses, against the engine's Camera. One
 * test compares screen positions for random cameras, one pins the directions of the axes, and one
 * tries spheres against the view volume. Each test creates a GameHost before its game objects and
 * disposes it at the end.
 */
using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;

namespace Offroad.App.Tests.Window;

/// <summary>The GPU's view of a camera must put every point where the engine's own camera maths says it is.</summary>
public sealed class CameraMatricesTests
{
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 800, 800)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1024, 768)]
    public void Points_land_on_the_pixels_the_engine_camera_gives_them(bool orthographic, int width, int height)
    {
        using var host = new GameHost();
        // WorldToScreenPoint takes no size, so the runtime must be told the same one that the
        // matrices are given.
        host.Runtime.ScreenSize = (width, height);
        // The fixed seed repeats the same 50 cameras on every run. One more Range call in the loop
        // would shift all the values after it.
        var random = new Random(7);
        for (var trial = 0; trial < 50; trial++)
        {
            var cameraObject = new GameObject("camera");
            cameraObject.Transform.SetPositionAndRotation(
                new Vector3(Range(random, -50, 50), Range(random, -5, 30), Range(random, -50, 50)),
                Rotations.FromEuler(Range(random, -40, 40), Range(random, 0, 360), Range(random, -20, 20)));
            var camera = cameraObject.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 4, FieldOfView = Range(random, 40, 80) });
            var matrices = CameraMatrices.Of(camera, width, height);

            // Chosen in the camera's own space, 2 to 60 units ahead, then turned and moved into
            // the world. The point is thus in front of the camera however it is turned, though it
            // may fall outside the picture.
            var local = new Vector3(Range(random, -3, 3), Range(random, -2, 2), Range(random, 2, 60));
            var world = cameraObject.Transform.Position + Vector3.Transform(local, cameraObject.Transform.Rotation);
            var engine = camera.WorldToScreenPoint(world);
            var gpu = matrices.ToScreen(world, width, height);
            // Rounding may differ between the two ways of computing, so each axis may be off by up
            // to one pixel.
            Assert.Equal(engine.X, gpu.X, 1f);
            Assert.Equal(engine.Y, gpu.Y, 1f);
        }
    }

    [Fact]
    public void What_lies_to_the_right_and_above_shows_to_the_right_and_above()
    {
        using var host = new GameHost();
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 60 });
        var matrices = CameraMatrices.Of(camera, 1280, 720);

        var ahead = matrices.ToScreen(new Vector3(0, 0, 10), 1280, 720);
        var right = matrices.ToScreen(new Vector3(2, 0, 10), 1280, 720);
        var up = matrices.ToScreen(new Vector3(0, 2, 10), 1280, 720);
        // A point straight ahead lands in the middle, 1280 / 2 by 720 / 2. The two limits below
        // then ask for a shift of more than 60 pixels, with Y counted upwards.
        Assert.Equal(new Vector2(640, 360), ahead);
        Assert.True(right.X > 700, $"+X shows at {right}");
        Assert.True(up.Y > 420, $"+Y shows at {up} (pixels from the bottom)");
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_front_and_drops_what_is_behind_or_beyond_the_far_clip()
    {
        using var host = new GameHost();
        var camera = new GameObject("camera").AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f, FarClip = 100 });
        var frustum = new Frustum(CameraMatrices.Of(camera, 1280, 720).ViewProjection);

        Assert.True(frustum.Sees(new Vector3(0, 0, 20), 1));
        // The centre is half a unit behind the camera, but radius 1 reaches to 0.5 ahead, past the
        // near clip at 0.3.
        Assert.True(frustum.Sees(new Vector3(0, 0, -0.5f), 1), "a sphere around the camera");
        Assert.False(frustum.Sees(new Vector3(0, 0, -20), 1));
        Assert.False(frustum.Sees(new Vector3(60, 0, 20), 1));
        // The nearest point of this sphere is at 130 - 5 = 125, still beyond the far clip at 100.
        Assert.False(frustum.Sees(new Vector3(0, 0, 130), 5));
    }

    /// <summary>
    /// NextDouble starts at 0 and stays below 1, so a draw of 0.25 between -50 and 50 gives -25.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
