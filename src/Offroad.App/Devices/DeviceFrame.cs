using System.Numerics;

namespace Offroad.App.Devices;

/// <summary>
/// What the devices did since the last frame: the named controls held by keys or buttons, those tapped
/// (pressed and let go within the gap), the mouse's touch in screen pixels from the bottom left (null while
/// its button is up), where a click too short to be held at a frame landed, the tilt in degrees, and the key
/// and gamepad button that went down (0 for none), the menu commands pressed, and whether the pointer moved.
/// A struct: one is read every frame.
/// </summary>
internal readonly record struct DeviceFrame(IReadOnlySet<string> HeldControls, Vector2? MouseTouch, float Roll)
{
    // Before Idle: static fields start in the order they are written.
    private static readonly IReadOnlySet<string> NoControls = new HashSet<string>();
    private static readonly IReadOnlyList<MenuPress> NoPresses = [];

    public static readonly DeviceFrame Idle = new(NoControls, null, 0);

    public IReadOnlySet<string> TappedControls { get; init; } = NoControls;

    public Vector2? MouseTap { get; init; }

    public int PressedKey { get; init; }

    public int PressedButton { get; init; }

    /// <summary>Menu keys and pad buttons pressed, each press once, in order.</summary>
    public IReadOnlyList<MenuPress> MenuPresses { get; init; } = NoPresses;

    public bool PointerMoved { get; init; }
}
