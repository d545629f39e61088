using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// Follows a vehicle with the camera on this object: 0 chase, 1 far chase, 2 the driver's view from the
/// target's child "DriverView". The chase modes trail behind the target's heading and always look at it;
/// the trailing position eases in, but never lags so far that the target leaves the picture.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public const int ModeCount = 3;

    // Per mode: distance behind, height above the target, and the height of the point looked at.
    private static readonly (float Behind, float Above, float LookHeight)[] chaseModes =
    [
        (6.5f, 2.4f, 1.0f),
        (11f, 4.2f, 1.0f),
    ];

    // How quickly the position closes on its place, per second.
    private const float Follow = 6f;

    // The furthest the camera may trail behind its place, as a share of the chase distance.
    private const float MaxLagShare = 0.5f;

    public Transform? Target { get; set; }

    public int Mode { get; set => field = ((value % ModeCount) + ModeCount) % ModeCount; }

    public void NextMode()
    {
        Mode++;
        ResetCamera();
    }

    /// <summary>Jumps to the camera's place for the current mode at once.</summary>
    public void ResetCamera()
    {
        if (Target is not { IsAlive: true })
            return;
        var (position, rotation) = Place(Target);
        Transform.SetPositionAndRotation(position, rotation);
    }

    protected internal override void LateUpdate()
    {
        if (Target is not { IsAlive: true })
            return;
        var (place, rotation) = Place(Target);
        if (Mode == 2)
        {
            Transform.SetPositionAndRotation(place, rotation);
            return;
        }

        var position = Vector3.Lerp(Transform.Position, place, 1 - MathF.Exp(-Follow * Time.DeltaTime));
        var lag = position - place;
        var maxLag = chaseModes[Mode].Behind * MaxLagShare;
        if (lag.Length() > maxLag)
            position = place + Vector3.Normalize(lag) * maxLag;
        Transform.SetPositionAndRotation(position, LookAt(position, Target));
    }

    private (Vector3 Position, Quaternion Rotation) Place(Transform target)
    {
        if (Mode == 2)
        {
            var view = target.Find("DriverView") ?? target;
            return (view.Position, view.Rotation);
        }

        var (behind, above, _) = chaseModes[Mode];
        var heading = target.Forward with { Y = 0 };
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var position = target.Position - heading * behind + Vector3.UnitY * above;
        return (position, LookAt(position, target));
    }

    private Quaternion LookAt(Vector3 from, Transform target) =>
        Rotations.LookRotation(target.Position + Vector3.UnitY * chaseModes[Mode].LookHeight - from);
}
