namespace Wildpath.Runtime.Animation;

/// <summary>
/// A move from a state (or from any state) to another, cross-fading over <see cref="Duration"/>
/// seconds once every condition holds and, with <see cref="ExitTime"/>, once the state has played
/// that far (normalized: 1 = the clip's end). With no conditions it needs an exit time.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, float duration = 0.15f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        Duration = duration;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public string Destination { get; }

    /// <summary>Seconds of the cross-fade.</summary>
    public float Duration { get; }

    public float? ExitTime { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }
}
