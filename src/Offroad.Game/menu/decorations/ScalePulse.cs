using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>The grow-and-shrink the pulsing decorations share: one blend step toward the big or the start scale.</summary>
internal static class ScalePulse
{
    /// <summary>Moves the scale one step and tells whether the next step heads back to the start scale.</summary>
    public static bool step(Transform transform, Vector3 startScale, Vector3 scaleSize, float scaleSpeed, bool back, float endWithin)
    {
        var target = back ? startScale : startScale + scaleSize;
        transform.LocalScale = Vector3.Lerp(transform.LocalScale, target, scaleSpeed);
        var reached = MathF.Abs(transform.LocalScale.X - target.X) < endWithin;
        return reached ? !back : back;
    }
}
