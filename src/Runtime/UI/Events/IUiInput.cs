using System.Numerics;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>
/// What the interface needs from the input devices, for the current frame. The host wires its input to
/// this; tests use <see cref="UiInputState"/>.
/// </summary>
public interface IUiInput
{
    /// <summary>The pointer in window pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>The primary button went down this frame.</summary>
    bool PrimaryDown { get; }

    /// <summary>The primary button is held.</summary>
    bool PrimaryHeld { get; }

    /// <summary>The primary button went up this frame.</summary>
    bool PrimaryUp { get; }

    /// <summary>Wheel notches this frame; positive scrolls up.</summary>
    float Wheel { get; }

    /// <summary>Characters typed this frame; '\b' erases one, '\r' or '\n' ends the edit. Empty when none.</summary>
    string TypedCharacters { get; }

    /// <summary>A menu navigation step this frame (arrow keys, gamepad stick or pad), or none.</summary>
    NavigateDirection Navigate { get; }

    /// <summary>Submit was pressed this frame (Return, gamepad A).</summary>
    bool Submit { get; }

    /// <summary>Cancel was pressed this frame (Escape, gamepad B).</summary>
    bool Cancel { get; }
}
