using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// View and projection of an engine camera for OpenGL, in System.Numerics' row-vector form.
/// The engine is left-handed (+X right, +Y up, +Z forward) and OpenGL right-handed looking down −Z:
/// the view mirrors the camera's Z, so world coordinates go to the GPU unchanged, what lies to the
/// camera's right is on the right of the screen, and front faces wind clockwise on screen.
/// </summary>
internal readonly record struct CameraMatrices(Matrix4x4 View, Matrix4x4 Projection)
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 ViewProjection => View * Projection;

    public static CameraMatrices Of(Camera camera, int screenWidth, int screenHeight) =>
        Of(camera.Transform.Position, camera.Transform.Rotation, camera, (float)screenWidth / Math.Max(screenHeight, 1));

    public static CameraMatrices Of(Vector3 position, Quaternion rotation, Camera lens, float aspect)
    {
        var view = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * MirrorZ;
        var (near, far) = (lens.NearClip, lens.FarClip);
        var projection = lens.Orthographic
            ? Orthographic(lens.OrthographicSize * aspect, lens.OrthographicSize, near, far)
            : Perspective(lens.FieldOfView, aspect, near, far);
        return new CameraMatrices(view, projection);
    }

    /// <summary>Pixel from the bottom left of the screen where a world point shows, as the GPU places it.</summary>
    public Vector2 ToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1) * 0.5f * screenWidth, (ndc.Y + 1) * 0.5f * screenHeight);
    }

    private static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1 / halfWidth, 0, 0, 0,
        0, 1 / halfHeight, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
