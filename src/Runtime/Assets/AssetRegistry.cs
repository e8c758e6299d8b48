namespace Wildpath.Runtime.Assets;

/// <summary>
/// Named assets of one game, by kind ("clip", "sprite", "mesh" ...). Content files name them as
/// "kind:name". The game's catalogues fill it: an asset registered up front, a named recipe that
/// makes its asset on first request (<see cref="Define"/>), or a factory for a whole family of names
/// ("tint_RRGGBB"). What a recipe or factory makes is kept, so every request for a name gets the same asset.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(string Kind, string Name), object> _assets = new();
    private readonly Dictionary<(string Kind, string Name), Func<object>> _recipes = new();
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

    /// <summary>
    /// Names an asset made on its first request. Each name has one recipe: a second one for the same
    /// kind and name is refused, so two catalogues cannot quietly claim one name.
    /// </summary>
    public void Define(string kind, string name, Func<object> make)
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        if (!_recipes.TryAdd((kind, name), make))
        {
            throw new ArgumentException($"The asset \"{kind}:{name}\" is defined twice.", nameof(name));
        }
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
        if (_recipes.TryGetValue((kind, name), out Func<object>? recipe))
        {
            asset = recipe() ?? throw new InvalidOperationException($"The recipe of \"{kind}:{name}\" made nothing.");
            _assets[(kind, name)] = asset;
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

    /// <summary>The names registered, defined or already made for a kind, sorted; for messages and tools.</summary>
    public IReadOnlyList<string> NamesOf(string kind)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((string k, string n) in _assets.Keys)
        {
            if (k == kind)
            {
                names.Add(n);
            }
        }
        foreach ((string k, string n) in _recipes.Keys)
        {
            if (k == kind)
            {
                names.Add(n);
            }
        }
        return names.ToList();
    }

    private static void CheckKind(string kind)
    {
        if (string.IsNullOrEmpty(kind) || kind.Contains(':', StringComparison.Ordinal))
        {
            throw new ArgumentException("An asset kind is a short word without ':'.", nameof(kind));
        }
    }
}
