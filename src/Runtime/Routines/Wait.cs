namespace Wildpath.Runtime.Routines;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    Until,
    While,
    Nested,
    Routine,
}

/// <summary>
/// What a timed routine waits for before it resumes. A wait never ends in the frame it began.
/// A struct, so yielding one allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double amount = 0, Func<bool>? condition = null, IEnumerator<Wait>? nested = null, Routine? other = null)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Nested = nested;
        Other = other;
    }

    internal WaitKind Kind { get; }
    internal double Amount { get; }
    internal Func<bool>? Condition { get; }
    internal IEnumerator<Wait>? Nested { get; }
    internal Routine? Other { get; }

    /// <summary>Until the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Scaled seconds of the game clock: a time scale of 0 holds it forever.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>As long as the condition holds, checked once a frame.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Runs a nested routine to its end, then continues.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Nested, nested: nested);

    /// <summary>Until another running routine has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, other: routine);
}
