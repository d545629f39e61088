using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>A wheel rolling about its own axis at a rate that is drawn afresh now and then, so it never looks mechanical.</summary>
public sealed class MenuWheelScript : Behaviour
{
    private const int framesPerRate = 170;
    private const float rateSpread = 0.3f;

    /// <summary>Euler angles in degrees at start.</summary>
    public Vector3 startRotation { get; set; }

    /// <summary>Degrees of roll the wheel aims ahead of the present angle.</summary>
    public float rotationStep { get; set; } = 10f;

    /// <summary>Middle of the range the rate is drawn from.</summary>
    public float rotationSpeed { get; set; } = 0.65f;

    /// <summary>Share of the way to the aim turned per frame, until the next draw.</summary>
    public float randRotationSpeed { get; set; }

    public int frameCounter { get; set; }

    protected override void Start() => startRotation = Rotations.ToEuler(Transform.Rotation);

    protected override void Update()
    {
        if (frameCounter % framesPerRate == 0)
            randRotationSpeed = Runtime.Current.Random.Range(rotationSpeed - rateSpread, rotationSpeed + rateSpread);
        frameCounter++;
        var e = Rotations.ToEuler(Transform.Rotation);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.FromEuler(e.X, e.Y, e.Z - rotationStep), randRotationSpeed);
    }
}
