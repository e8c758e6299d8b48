namespace Wildpath.Runtime.Animation;

public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is not set.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter; a transition fires when all of its conditions hold.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
