using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// The current run's physics: gravity, the layer collision matrix and ray casts. Layer masks are bit
/// masks of layer indices (<c>1 &lt;&lt; Layers.NameToLayer("Player")</c>). Ray casts never hit colliders of
/// inactive objects, nor a collider the ray starts inside. Objects moved by code reach the physics world
/// at the next physics step, and at the first ray cast of each physics step and of each frame's
/// handlers; <see cref="SyncTransforms"/> brings them in at once.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Default (0, −9.81, 0) m/s².</summary>
    public static Vector3 Gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        return Runtime.Current.PhysicsIfMade is { } physics && physics.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, its nearest hit each, nearest first.</summary>
    public static IReadOnlyList<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Runtime.Current.PhysicsIfMade is { } physics ? physics.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers) : [];

    /// <summary>Makes two layers pass through each other (or collide again); triggers between them stay silent too.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Runtime.Current.Physics.Matrix.SetIgnored(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        Runtime.Current.Physics.Matrix.IsIgnored(layerA, layerB);

    /// <summary>Brings objects moved by code into the physics world now, for a query that must see them.</summary>
    public static void SyncTransforms() => Runtime.Current.PhysicsIfMade?.Refresh();
}
