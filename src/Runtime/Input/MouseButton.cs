namespace Wildpath.Runtime.Input;

/// <summary>Mouse buttons; the left one is the pointer's primary button.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}
