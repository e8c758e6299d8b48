namespace Wildpath.Runtime.Input;

/// <summary>
/// Gamepad buttons by their position on an Xbox-style pad. The triggers also count as buttons,
/// held while pulled more than half way.
/// </summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftTrigger,
    RightTrigger,
}
