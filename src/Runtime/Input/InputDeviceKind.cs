namespace Wildpath.Runtime.Input;

/// <summary>The two ways to play: keyboard and mouse, or a pad.</summary>
public enum InputDeviceKind
{
    KeyboardMouse,
    Gamepad,
}
