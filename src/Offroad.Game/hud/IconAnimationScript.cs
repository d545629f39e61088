using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>Swings an icon about the view axis to draw the eye: a series of ever smaller swings, then a rest.</summary>
public sealed class IconAnimationScript : Behaviour
{
    private const float reachedWithin = 1.5f;
    private const float smallestSwing = 2f;

    /// <summary>Share of the way to the target turned each frame.</summary>
    public float animationSpeed { get; set; } = 0.1f;

    /// <summary>First swing, degrees about the view axis.</summary>
    public float animationMagnitude { get; set; } = -45f;

    public float animationaStartDelay { get; set; } = 1f;

    /// <summary>Each swing is this fraction smaller than the last, as 1 / step.</summary>
    public float extinctionStep { get; set; } = 10f;

    public float timeInatervalBetweenAnimations { get; set; } = 3f;

    /// <summary>The swing's target as Euler angles in degrees.</summary>
    public Vector3 rotationTarget { get; private set; }

    public bool isAnimate { get; private set; } = true;

    protected override void Start() => Invoke(nameof(animate), animationaStartDelay);

    public void animate()
    {
        isAnimate = true;
        rotationTarget = new Vector3(0, 0, animationMagnitude);
    }

    protected override void Update()
    {
        if (!isAnimate)
            return;
        Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, Rotations.FromEuler(rotationTarget), animationSpeed);
        var z = Rotations.ToEuler(Transform.LocalRotation).Z;
        var reached = MathF.Abs(z - rotationTarget.Z) <= reachedWithin || MathF.Abs(z - 360 - rotationTarget.Z) <= reachedWithin;
        if (!reached)
            return;
        if (rotationTarget == Vector3.Zero)
        {
            isAnimate = false;
            Invoke(nameof(animate), timeInatervalBetweenAnimations);
            return;
        }

        // The next swing goes the other way and is a step smaller; a tiny one ends the series at rest.
        var next = -rotationTarget;
        next -= next / extinctionStep;
        rotationTarget = next.Length() <= smallestSwing ? Vector3.Zero : next;
    }
}
