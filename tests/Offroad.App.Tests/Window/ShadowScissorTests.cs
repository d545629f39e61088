using System.Numerics;
using Offroad.App.Window;

namespace Offroad.App.Tests.Window;

/// <summary>The screen rectangle a moving caster's shadow can reach holds the caster and its shadow on the ground.</summary>
public sealed class ShadowScissorTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // A camera at 2 m looking down the -Z axis.
    private static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(new Vector3(0, 2, 0), new Vector3(0, 2, -1), Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, (float)Width / Height, 0.1f, 500f);

    private static readonly Vector3 Half = new(1);

    [Fact]
    public void The_rectangle_holds_the_caster_and_where_the_sun_carries_its_shadow_down_to_the_ground()
    {
        var scissor = new ShadowScissor();
        Assert.Null(scissor.Rect(ViewProjection, Width, Height));
        var caster = new Vector3(0, 3, -20);
        // The sun from the left and above at 45°: the shadow of the box's top lands 4 m to the right on ground at 0.
        scissor.Add(Matrix4x4.CreateTranslation(caster), -Half, Half, new Vector3(1, -1, 0), groundHeight: 0);
        var (x, y, w, h) = Assert.NotNull(scissor.Rect(ViewProjection, Width, Height));
        foreach (var point in new[] { caster + Half, caster - Half, new Vector3(5, 0, -20), new Vector3(2, 0, -20) })
        {
            var (px, py) = Pixel(point);
            Assert.InRange(px, x, x + w);
            Assert.InRange(py, y, y + h);
        }

        var (beyond, _) = Pixel(new Vector3(8, 0, -20));
        Assert.True(beyond > x + w, $"{w}×{h} from {x} reaches past the shadow");
    }

    [Fact]
    public void A_caster_round_or_behind_the_camera_reaches_the_whole_screen()
    {
        var scissor = new ShadowScissor();
        scissor.Add(Matrix4x4.CreateTranslation(0, 2, 0.5f), -Half, Half, new Vector3(0, -1, 0), groundHeight: 0);
        Assert.Equal((0, 0, Width, Height), scissor.Rect(ViewProjection, Width, Height));
    }

    private static (int X, int Y) Pixel(Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), ViewProjection);
        return ((int)(((clip.X / clip.W) * 0.5f + 0.5f) * Width), (int)(((clip.Y / clip.W) * 0.5f + 0.5f) * Height));
    }
}
