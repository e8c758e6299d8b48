namespace Wildpath.Runtime.Input;

/// <summary>
/// One device source of a named axis: either a pair of digital controls (negative, positive), or
/// one analog control with a scale, a dead zone and an optional inversion.
/// Control names are those of the bindings file ("a", "left", "gamepad left x", "mouse x" ...).
/// </summary>
public sealed record AxisSource
{
    public string? Negative { get; init; }
    public string? Positive { get; init; }
    public string? Control { get; init; }
    public float Scale { get; init; } = 1f;
    public float DeadZone { get; init; }
    public bool Invert { get; init; }

    public static AxisSource Keys(string negative, string positive) => new() { Negative = negative, Positive = positive };

    public static AxisSource Analog(string control, float scale = 1f, float deadZone = 0f) =>
        new() { Control = control, Scale = scale, DeadZone = deadZone };

    public bool IsPair => Control == null;
}
