namespace Wildpath.Runtime.Animation;

/// <summary>A named state of a layer: a clip (none for an empty state that leaves the layer's parts alone) at a speed.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState(string name, AnimationClipData? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClipData? Clip { get; }

    public float Speed { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Seconds the state takes to play once: the clip's length over the state's speed (1 s when empty).</summary>
    public float Length => (Clip?.Length ?? 1f) / MathF.Max(MathF.Abs(Speed), 1e-6f);

    public AnimatorState AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public override string ToString() => Name;
}
