/*
 * Checks how a camera turns pixels into rays and back, and which camera counts as the main one.
 * The two projection tests share a table of pixels and work out the expected ray from the view's
 * geometry, then RoundTrip sends a point on the ray back to the screen. MakeCamera sets the screen
 * size first, so pixels and the aspect ratio agree with the constants here.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class CameraTests : IDisposable
{
    private const float Width = 1280;
    private const float Height = 720;
    /// <summary>
    /// Tangent of 30 degrees, half of the 60 degree vertical field of view set in the perspective
    /// test.
    /// </summary>
    private static readonly float TanHalf = MathF.Tan(MathF.PI / 6);
    private static readonly float Aspect = Width / Height;

    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<float, float, float, float> ScreenPoints => new()
    {
        // pixel from the bottom-left, and where it sits across the view (-1 … 1 each way)
        { Width / 2, Height / 2, 0, 0 },
        { 0, 0, -1, -1 },
        { Width, 0, 1, -1 },
        { 0, Height, -1, 1 },
        { Width, Height, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void A_perspective_ray_leaves_the_near_plane_through_the_pixel(float px, float py, float across, float up)
    {
        var camera = MakeCamera(new Vector3(0, 2, -10));
        camera.FieldOfView = 60;
        camera.NearClip = 0.5f;

        var ray = camera.ScreenPointToRay(new Vector2(px, py));

        // The ray's offset at 1 m ahead of the unturned camera: for the top right pixel about
        // (1.026, 0.577, 1). Scaled by the near distance of 0.5 it gives the origin, so the ray
        // starts on the near plane and not at the camera.
        var through = new Vector3(across * TanHalf * Aspect, up * TanHalf, 1);
        PhysicsScene.AssertClose(Vector3.Normalize(through), ray.Direction, 1e-5f, "direction");
        PhysicsScene.AssertClose(new Vector3(0, 2, -10) + (through * 0.5f), ray.Origin, 1e-5f, "origin");
        RoundTrip(camera, ray, px, py);
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void An_orthographic_ray_runs_straight_ahead_from_its_place_on_the_view(float px, float py, float across, float up)
    {
        var camera = MakeCamera(new Vector3(5, 0, 0));
        camera.Orthographic = true;
        camera.OrthographicSize = 2;
        camera.NearClip = 0.1f;

        var ray = camera.ScreenPointToRay(new Vector2(px, py));

        PhysicsScene.AssertClose(Vector3.UnitZ, ray.Direction, 1e-6f, "direction");
        // OrthographicSize is half the view's height, so the view reaches 2 m up and 2 × 1.778 =
        // 3.556 m sideways. The top right pixel starts at (8.556, 2, 0.1).
        PhysicsScene.AssertClose(new Vector3(5 + (across * 2 * Aspect), up * 2, 0.1f), ray.Origin, 1e-5f, "origin");
        RoundTrip(camera, ray, px, py);
    }

    [Fact]
    public void A_turned_camera_casts_along_its_forward_and_its_screen_right_is_its_transform_right()
    {
        var camera = MakeCamera(new Vector3(0, 30, 0));
        // A quarter turn about X tips +Z down to -Y, so the centre pixel looks straight at the
        // ground 30 m below.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        PhysicsScene.GroundBox(top: 0);

        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(Width / 2, Height / 2)), out var hit));
        PhysicsScene.AssertClose(Vector3.Zero, hit.Point, 1e-3f, "below the camera");
        PhysicsScene.AssertClose(-Vector3.UnitY, camera.Transform.Forward, 1e-6f, "looking down");

        var right = camera.ScreenPointToRay(new Vector2(Width, Height / 2)).Direction;
        // With a unit direction the dot product is the sine of its angle from forward, so the
        // right edge must lie more than 30 degrees to the right.
        Assert.True(Vector3.Dot(right, camera.Transform.Right) > 0.5f);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_one_tagged_for_it()
    {
        var untagged = MakeCamera(Vector3.Zero);
        var hidden = MakeCamera(Vector3.Zero);
        hidden.GameObject.Tag = Camera.MainCameraTag;
        hidden.GameObject.SetActive(false);
        var main = MakeCamera(Vector3.Zero);
        main.GameObject.Tag = Camera.MainCameraTag;

        // The hidden camera was created earlier and carries the tag, but being inactive it is
        // passed over. Disabling the main one then leaves no candidate, as the remaining active
        // camera has no tag.
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, Camera.Main);
        _ = untagged;
    }

    private static void RoundTrip(Camera camera, Ray ray, float px, float py)
    {
        var far = ray.GetPoint(7);
        var screen = camera.WorldToScreenPoint(far);
        Assert.Equal(px, screen.X, 0.01f);
        Assert.Equal(py, screen.Y, 0.01f);
        // The third screen coordinate is the depth along the camera's forward, not the length of
        // the line to the point.
        Assert.Equal(Vector3.Dot(far - camera.Transform.Position, camera.Transform.Forward), screen.Z, 1e-4f);
    }

    private Camera MakeCamera(Vector3 position)
    {
        host.Runtime.ScreenSize = ((int)Width, (int)Height);
        var gameObject = new GameObject("camera");
        gameObject.Transform.Position = position;
        return gameObject.AddComponent<Camera>();
    }
}
