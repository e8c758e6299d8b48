using System.Numerics;

namespace Wildpath.Desktop.Input;

public enum ScriptAction
{
    KeyDown,
    KeyUp,
    KeyTap,
    ButtonDown,
    ButtonUp,
    ButtonTap,
    Axis,
    PointerMove,
    Look,
    Click,
    Press,
    Release,
    Wheel,
    Type,
    Screenshot,
    Quit,
    PadDown,
    PadUp,
    PadTap,
    PadAxis,
}

/// <summary>One timed step of an input script: at <see cref="Time"/> seconds, do <see cref="Action"/>.</summary>
public sealed record ScriptStep(double Time, ScriptAction Action, string Name = "", float Value = 0f, Vector2 Point = default, int Line = 0);
