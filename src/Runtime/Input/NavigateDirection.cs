namespace Wildpath.Runtime.Input;

/// <summary>A step of keyboard or pad navigation between interface elements.</summary>
public enum NavigateDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
