using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// A view into the scene: the camera looks along its transform's forward (+Z) with +Y up, and screen
/// right is the transform's +X. Screen points are pixels from the bottom-left corner of the screen.
/// The engine only holds the settings; the window draws with them.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = Physics.AllLayers;

    /// <summary>Cameras draw from the lowest depth up.</summary>
    public float Depth { get; set; }

    /// <summary>The first active, enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            // A loop rather than LINQ, which would box the walk: scripts ask for it every frame.
            foreach (var camera in GameObject.FindAll<Camera>())
            {
                if (camera.IsActiveAndEnabled && camera.GameObject.CompareTag(MainCameraTag))
                    return camera;
            }

            return null;
        }
    }

    private static float Aspect => (float)Screen.Width / Screen.Height;

    private float TanHalfFieldOfView => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixel)
    {
        var x = (2 * screenPixel.X / Screen.Width) - 1;
        var y = (2 * screenPixel.Y / Screen.Height) - 1;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        if (Orthographic)
        {
            var offset = new Vector3(x * OrthographicSize * Aspect, y * OrthographicSize, NearClip);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        var through = new Vector3(x * TanHalfFieldOfView * Aspect, y * TanHalfFieldOfView, 1);
        return new Ray(position + Vector3.Transform(through * NearClip, rotation), Vector3.Transform(through, rotation));
    }

    /// <summary>Pixel position of a world point (from the bottom-left), with z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var (halfWidth, halfHeight) = Orthographic
            ? (OrthographicSize * Aspect, OrthographicSize)
            : (local.Z * TanHalfFieldOfView * Aspect, local.Z * TanHalfFieldOfView);
        var x = (local.X / halfWidth + 1) * 0.5f * Screen.Width;
        var y = (local.Y / halfHeight + 1) * 0.5f * Screen.Height;
        return new Vector3(x, y, local.Z);
    }
}
