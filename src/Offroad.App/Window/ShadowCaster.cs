using System.Numerics;

namespace Offroad.App.Window;

/// <summary>A vehicle's footprint for contact darkening: the middle of its floor in the world, its heading on the ground and half its size.</summary>
internal readonly record struct ShadowCaster(Vector3 FloorCentre, Vector2 Forward, float HalfLength, float HalfWidth);
