using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>Turns its object, over a duration of game time, to face a point; a new turn replaces the one under way.</summary>
public sealed class LookAtTween : Behaviour
{
    private Quaternion from = Quaternion.Identity;
    private Quaternion to = Quaternion.Identity;
    private float duration;
    private float elapsed;

    public bool isTurning { get; private set; }

    /// <summary>Starts turning the object so that its forward (+Z) points at the point as it stands now.</summary>
    public static LookAtTween turn(GameObject target, Vector3 point, float duration)
    {
        var tween = target.GetComponent<LookAtTween>() ?? target.AddComponent<LookAtTween>();
        tween.begin(point, duration);
        return tween;
    }

    private void begin(Vector3 point, float seconds)
    {
        from = Transform.Rotation;
        to = Rotations.LookRotation(point - Transform.Position);
        duration = seconds;
        elapsed = 0;
        isTurning = true;
        if (seconds <= 0)
            advance(0);
    }

    protected override void Update()
    {
        if (isTurning)
            advance(Time.DeltaTime);
    }

    private void advance(float seconds)
    {
        elapsed += seconds;
        var share = duration <= 0 ? 1 : Math.Min(elapsed / duration, 1);
        Transform.Rotation = Rotations.Slerp(from, to, share);
        if (share >= 1)
            isTurning = false;
    }
}
