using System.Numerics;

namespace Offroad.Engine;

/// <summary>One point of a contact; the normal points out of the other collider, towards the one receiving the event.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
