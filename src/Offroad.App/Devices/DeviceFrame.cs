using System.Numerics;

namespace Offroad.App.Devices;

/// <summary>
/// What the devices hold in one frame: the named controls held by keys or buttons, the mouse's touch in
/// screen pixels from the bottom left (null while its button is up), and the tilt in degrees.
/// </summary>
internal sealed record DeviceFrame(IReadOnlySet<string> HeldControls, Vector2? MouseTouch, float Roll)
{
    public static readonly DeviceFrame Idle = new(new HashSet<string>(), null, 0);
}
