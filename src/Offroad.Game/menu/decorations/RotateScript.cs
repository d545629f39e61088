using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>A turntable: spins about the vertical while tilt and roll drift back to where they started.</summary>
public sealed class RotateScript : Behaviour
{
    /// <summary>Euler angles in degrees at start.</summary>
    public Vector3 startRotation { get; set; }

    /// <summary>Degrees of yaw the spin aims ahead of the present angle.</summary>
    public float rotationStep { get; set; } = 5f;

    /// <summary>Share of the way to the aim turned per frame.</summary>
    public float rotationTime { get; set; } = 0.06f;

    /// <summary>How strongly the aim pulls tilt and roll back to the start.</summary>
    public float rotateBackTime { get; set; } = 0.09f;

    protected override void Start() => startRotation = Rotations.ToEuler(Transform.Rotation);

    protected override void Update()
    {
        var e = Rotations.ToEuler(Transform.Rotation);
        var s = MenuInputManager.scrollerVector;
        var spun = Rotations.FromEuler(e.X, e.Y - s.X + rotationStep, e.Z - (0.5f * s.Y));
        var upright = Rotations.FromEuler(startRotation.X, e.Y, startRotation.Z);
        var target = Rotations.Slerp(spun, upright, rotateBackTime);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, target, rotationTime);
    }
}
