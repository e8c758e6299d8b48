using System.Numerics;
using Wildpath.Runtime.Input;

namespace Wildpath.Desktop.Input;

/// <summary>The input an input script holds at this moment; merged with the real devices each frame.</summary>
public sealed class ScriptState
{
    public HashSet<string> KeysHeld { get; } = new(StringComparer.OrdinalIgnoreCase);

    public HashSet<string> ButtonsHeld { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>The pointer as the script last placed it (window pixels), or null before it moves it.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Look movement in pixels for this frame.</summary>
    public Vector2 PointerDelta { get; set; }

    public bool PrimaryHeld { get; set; }

    public bool RightHeld { get; set; }

    public bool MiddleHeld { get; set; }

    /// <summary>Gamepad buttons held, by the game's names (A, B, LeftBumper, DPadUp ...).</summary>
    public HashSet<GamepadButton> PadHeld { get; } = new();

    /// <summary>Gamepad sticks and triggers, by the game's axis names (LeftX, RightTrigger ...).</summary>
    public Dictionary<GamepadAxis, float> PadAxes { get; } = new();

    /// <summary>The script has used the gamepad: from then on it stands for a connected pad.</summary>
    public bool PadUsed { get; set; }

    /// <summary>Wheel notches for this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Text typed this frame (for the selected text field).</summary>
    public string Typed { get; set; } = "";
}
