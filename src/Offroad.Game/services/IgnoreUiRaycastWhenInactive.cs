using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Services;

/// <summary>A hit-test filter for interface elements: one that is hidden, or under a hidden parent, takes no pointer hits.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Component
{
    /// <summary>Whether a hit may land here; where and through which camera does not matter.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera eventCamera) => GameObject.ActiveInHierarchy;
}
