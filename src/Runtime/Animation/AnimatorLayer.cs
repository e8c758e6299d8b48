namespace Wildpath.Runtime.Animation;

/// <summary>
/// A layer of states; later layers are applied over earlier ones with their weight. A mask limits the
/// layer to the parts named in it (the upper body, say); without one it may pose every part.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorLayer(string name, float defaultWeight = 1f, IEnumerable<string>? mask = null)
    {
        Name = name;
        DefaultWeight = defaultWeight;
        Mask = mask != null ? new HashSet<string>(mask, StringComparer.Ordinal) : null;
    }

    public string Name { get; }

    public float DefaultWeight { get; }

    public IReadOnlySet<string>? Mask { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that may fire from whichever state is playing.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered when the animator starts; null leaves the layer idle until something plays.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClipData? clip, float speed = 1f)
    {
        if (FindState(name) != null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        }
        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorLayer AddAnyStateTransition(AnimatorTransition transition)
    {
        _anyState.Add(transition);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public bool AffectsPart(string part) => Mask == null || Mask.Contains(part);
}
