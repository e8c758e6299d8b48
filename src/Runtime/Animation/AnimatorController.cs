namespace Wildpath.Runtime.Animation;

/// <summary>
/// The states, layers and parameters of an <see cref="Animator"/>: asset data shared by every
/// animator that uses it (each animator keeps its own playing state and parameter values).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<string, (AnimatorParameterKind Kind, float Default)> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public IReadOnlyDictionary<string, (AnimatorParameterKind Kind, float Default)> Parameters => _parameters;

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, IEnumerable<string>? mask = null)
    {
        var layer = new AnimatorLayer(name, defaultWeight, mask);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Declares a parameter; bools and triggers use 0 or 1 as their default.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        _parameters[name] = (kind, defaultValue);
        return this;
    }

    public int LayerIndex(string name) => _layers.FindIndex(l => l.Name == name);

    public override string ToString() => $"controller:{Name}";
}
