using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// Touches, tilt, keys and menu commands of a run. A device layer (the window, a test, the autopilot) presses, moves and
/// releases fingers between frames; each frame turns what happened since the last one into touches.
/// </summary>
public sealed class InputState
{
    // By id: a handful of fingers, so a sorted list, which a frame walks without allocating.
    private readonly List<(int Id, Finger Finger)> fingers = [];
    private readonly List<Touch> touches = [];

    // Lifted fingers, reused by the next press: the autopilot taps keys many times a second.
    private readonly Stack<Finger> spareFingers = [];
    private readonly List<MenuCommand> commandsPressed = [];
    private readonly List<MenuCommand> commands = [];
    private bool pointerMoved;
    private int keyPressed;
    private int buttonPressed;

    public ListView<Touch> Touches => new(touches);

    /// <summary>The device's roll angle in degrees as the motion sensor reads it; 0 when level.</summary>
    public float MotionRoll { get; set; }

    public void Press(int fingerId, Vector2 position)
    {
        if (FingerOf(fingerId) is { Down: true })
        {
            Move(fingerId, position);
            return;
        }

        var pressed = spareFingers.TryPop(out var spare) ? spare : new Finger();
        (pressed.Position, pressed.LastPosition, pressed.Down, pressed.PressedThisFrame) = (position, position, true, true);
        var index = IndexFrom(fingerId);
        if (index < 0)
            fingers.Add((fingerId, pressed));
        else if (fingers[index].Id == fingerId)
        {
            spareFingers.Push(fingers[index].Finger);
            fingers[index] = (fingerId, pressed);
        }
        else
            fingers.Insert(index, (fingerId, pressed));
    }

    public void Move(int fingerId, Vector2 position)
    {
        if (FingerOf(fingerId) is { Down: true } finger)
            finger.Position = position;
    }

    public void Release(int fingerId)
    {
        if (FingerOf(fingerId) is { } finger)
            finger.Down = false;
    }

    public bool IsDown(int fingerId) => FingerOf(fingerId) is { Down: true };

    /// <summary>A key went down, by the device's code; 0 is none and leaves an earlier press in place.</summary>
    public void PressKey(int code)
    {
        if (code != 0)
            keyPressed = code;
    }

    /// <summary>A gamepad button went down, by the device's code; 0 is none.</summary>
    public void PressButton(int code)
    {
        if (code != 0)
            buttonPressed = code;
    }

    /// <summary>A menu key or pad button went down; every press counts, however many fall between two frames.</summary>
    public void PressMenuCommand(MenuCommand command) => commandsPressed.Add(command);

    /// <summary>The pointer moved, with or without a button held.</summary>
    public void MovePointer() => pointerMoved = true;

    /// <summary>Menu commands pressed since the last frame, in the order they came.</summary>
    public IReadOnlyList<MenuCommand> MenuCommands => commands;

    /// <summary>The pointer moved since the last frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>A key or button went down since the last frame.</summary>
    public bool AnyKeyDown => KeyDown != 0 || ButtonDown != 0;

    /// <summary>Code of the key that went down since the last frame, 0 for none.</summary>
    public int KeyDown { get; private set; }

    /// <summary>Code of the gamepad button that went down since the last frame, 0 for none.</summary>
    public int ButtonDown { get; private set; }

    /// <summary>Start of a frame: the touches of this frame from what the device did since the last one.</summary>
    internal void BeginFrame()
    {
        (KeyDown, ButtonDown) = (keyPressed, buttonPressed);
        (keyPressed, buttonPressed) = (0, 0);
        commands.Clear();
        commands.AddRange(commandsPressed);
        commandsPressed.Clear();
        (PointerMoved, pointerMoved) = (pointerMoved, false);
        touches.Clear();
        for (var i = 0; i < fingers.Count; i++)
        {
            var (id, finger) = fingers[i];
            var delta = finger.Position - finger.LastPosition;
            var phase = finger.PressedThisFrame ? TouchPhase.Began
                : !finger.Down ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(id, finger.Position, finger.PressedThisFrame ? Vector2.Zero : delta, phase));
            finger.LastPosition = finger.Position;
            finger.PressedThisFrame = false;
            // A finger lifted in the same gap it went down in still shows as Began, then Ended.
            if (phase != TouchPhase.Began && !finger.Down)
            {
                fingers.RemoveAt(i--);
                spareFingers.Push(finger);
            }
        }
    }

    /// <summary>Where the finger stands or would go in the list sorted by id; -1 past the end.</summary>
    private int IndexFrom(int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id >= fingerId)
                return i;
        }

        return -1;
    }

    private Finger? FingerOf(int fingerId)
    {
        foreach (var (id, finger) in fingers)
        {
            if (id == fingerId)
                return finger;
        }

        return null;
    }

    private sealed class Finger
    {
        public Vector2 Position { get; set; }

        public Vector2 LastPosition { get; set; }

        public bool Down { get; set; }

        public bool PressedThisFrame { get; set; }
    }
}
