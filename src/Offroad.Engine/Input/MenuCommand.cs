namespace Offroad.Engine;

/// <summary>What a key or pad button asks of a menu: move the focus, act on what has it, or go back.</summary>
public enum MenuCommand
{
    Up,
    Down,
    Left,
    Right,
    Accept,
    Back,
}
