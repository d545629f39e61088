using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>Eases a pedal's picture down while its pedal is pressed and back when it is let go.</summary>
public abstract class PedalScript : Behaviour
{
    /// <summary>The picture's own scale, taken when the level starts.</summary>
    public Vector3 scale { get; private set; }

    protected abstract float pedalValue { get; }

    protected override void Start() => scale = Transform.LocalScale;

    protected override void Update()
    {
        var pressed = pedalValue == 1;
        var target = pressed ? 0.8f * scale : scale;
        var factor = pressed ? 0.3f : 0.4f;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target, factor);
    }
}
