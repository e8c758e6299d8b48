namespace Wildpath.Runtime.Input;

/// <summary>
/// A named axis and how it responds. Key pairs are smoothed: the value moves towards the pressed
/// direction at <see cref="Sensitivity"/> per second, back to 0 at <see cref="Gravity"/> per second,
/// and with <see cref="Snap"/> jumps to 0 first when the opposite key is pressed. Analog sources
/// (sticks, mouse motion, on-screen sticks) are used as they come.
/// </summary>
public sealed record AxisDefinition
{
    public float Gravity { get; init; } = 3f;
    public float Sensitivity { get; init; } = 3f;
    public bool Snap { get; init; } = true;
    public IReadOnlyList<AxisSource> Sources { get; init; } = Array.Empty<AxisSource>();
}
