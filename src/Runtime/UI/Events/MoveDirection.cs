namespace Wildpath.Runtime.UI;

/// <summary>A menu navigation step from the keyboard or a gamepad.</summary>
public enum MoveDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
