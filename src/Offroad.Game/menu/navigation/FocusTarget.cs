using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu.Navigation;

/// <summary>
/// A tappable thing on the interface as the focus sees it: its box in the interface camera's units (centre,
/// size, distance), the screen pixel a tap at its middle lands on, and what keys may do with it.
/// </summary>
internal readonly record struct FocusTarget(BoxCollider collider, Vector2 centre, Vector2 size, float depth, Vector2 screenPoint, bool focusable)
{
    public GameObject gameObject => collider.GameObject;

    public float area => size.X * size.Y;

    /// <summary>The collider's box as the camera sees it, or null when its middle is off the screen.</summary>
    public static FocusTarget? measure(BoxCollider collider, Camera camera, bool focusable)
    {
        var toWorld = collider.Transform.LocalToWorld;
        var toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        var half = collider.Size / 2;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = collider.Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var seen = Vector3.Transform(Vector3.Transform(local, toWorld) - camera.Transform.Position, toCamera);
            (min, max) = (Vector3.Min(min, seen), Vector3.Max(max, seen));
        }

        var middle = Vector3.Transform(collider.Center, toWorld);
        var point = camera.WorldToScreenPoint(middle);
        if (point.X < 0 || point.Y < 0 || point.X > Screen.Width || point.Y > Screen.Height)
            return null;
        var centre = (min + max) / 2;
        return new FocusTarget(collider, new Vector2(centre.X, centre.Y), new Vector2(max.X - min.X, max.Y - min.Y), centre.Z, new Vector2(point.X, point.Y), focusable);
    }

    /// <summary>A tap at its middle would land on it: it is shown, and nothing nearer covers it there.</summary>
    public bool reachable(Camera camera) =>
        collider.IsActiveAndEnabled
        && Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, camera.FarClip, camera.CullingMask, hitTriggers: true)
        && hit.Collider == collider;
}
