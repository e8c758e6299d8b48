namespace Wildpath.Runtime.Assets;

/// <summary>
/// Named assets of one game, by kind ("clip", "sprite", "mesh" ...). Content files name them as
/// "kind:name". A subsystem either registers its assets up front or a factory that makes them on
/// first request; what a factory makes is kept, so every request for a name gets the same asset.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(string Kind, string Name), object> _assets = new();
    private readonly Dictionary<string, Func<string, object?>> _factories = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kinds = new(StringComparer.Ordinal);

    /// <summary>Adds an asset, or replaces the one registered under the same kind and name.</summary>
    public void Register(string kind, string name, object asset)
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[(kind, name)] = asset;
        _kinds.Add(kind);
    }

    /// <summary>Makes assets of a kind on demand: the factory gets the name and returns null for one it does not know.</summary>
    public void RegisterFactory(string kind, Func<string, object?> factory)
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[kind] = factory;
        _kinds.Add(kind);
    }

    public bool TryGet(string kind, string name, out object asset)
    {
        if (_assets.TryGetValue((kind, name), out asset!))
        {
            return true;
        }
        if (_factories.TryGetValue(kind, out Func<string, object?>? factory) && factory(name) is { } made)
        {
            _assets[(kind, name)] = made;
            asset = made;
            return true;
        }
        asset = null!;
        return false;
    }

    /// <summary>The asset of that kind and name if it exists and is a <typeparamref name="T"/>.</summary>
    public T? Get<T>(string kind, string name) where T : class =>
        TryGet(kind, name, out object asset) ? asset as T : null;

    /// <summary>True once something was registered for the kind, or a factory serves it.</summary>
    public bool HasKind(string kind) => _kinds.Contains(kind);

    /// <summary>The names registered (or already made) for a kind, sorted; for messages and tools.</summary>
    public IReadOnlyList<string> NamesOf(string kind)
    {
        var names = new List<string>();
        foreach ((string k, string n) in _assets.Keys)
        {
            if (k == kind)
            {
                names.Add(n);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static void CheckKind(string kind)
    {
        if (string.IsNullOrEmpty(kind) || kind.Contains(':', StringComparison.Ordinal))
        {
            throw new ArgumentException("An asset kind is a short word without ':'.", nameof(kind));
        }
    }
}
