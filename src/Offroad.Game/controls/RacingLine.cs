using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>
/// The line a good driver takes through a course, from the start to the finish, as the course
/// designer laid it: what the autopilot follows where a road winds between the gates.
/// </summary>
public sealed class RacingLine : Component
{
    public Vector3[] points { get; set; } = [];
}
