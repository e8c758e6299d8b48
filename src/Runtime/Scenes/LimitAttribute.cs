namespace Wildpath.Runtime.Scenes;

/// <summary>
/// The range a number setting (or each part of a vector setting) must lie in when a content file
/// writes it. The content check refuses a value outside it, naming the field and the range, so an
/// absurd size never reaches the physics or the generators.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LimitAttribute : Attribute
{
    public LimitAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>What the number is, for the message: "a size in metres".</summary>
    public string What { get; init; } = "a number";

    public bool Holds(double value) => value >= Min && value <= Max;
}

/// <summary>Ranges shared by the settings of several components.</summary>
public static class Limits
{
    /// <summary>The largest collider, in metres along any side (or radius).</summary>
    public const double Size = 100_000;

    /// <summary>How far from its parent an object or a collider's centre may be placed, in metres.</summary>
    public const double Place = 1_000_000;

    /// <summary>The largest scale of an object along any axis.</summary>
    public const double Scale = 10_000;
}
