using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Content.Menu;

/// <summary>Widens the showroom's view on a window narrower than 16:9, so the turntable shows as wide as there.</summary>
internal sealed class ShowroomLens : Behaviour
{
    /// <summary>The view's height in degrees on a 16:9 window or a wider one.</summary>
    public float fieldOfView { get; set; } = 42f;

    protected override void Update()
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f) / ScreenAnchor.fit;
        camera.FieldOfView = MathF.Atan(halfHeight) * 360f / MathF.PI;
    }
}
