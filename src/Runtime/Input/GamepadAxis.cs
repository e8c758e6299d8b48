namespace Wildpath.Runtime.Input;

/// <summary>Gamepad sticks (-1..1, up and right positive) and triggers (0..1).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
