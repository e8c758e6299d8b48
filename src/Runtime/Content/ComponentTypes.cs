using System.Collections.Concurrent;
using System.Reflection;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Content;

/// <summary>
/// The component types that content files may name, by exact simple name, from the registered
/// assemblies (the Runtime's to begin with; the game adds its own).
/// </summary>
public sealed class ComponentTypes
{
    // What an assembly holds never changes, so the scan is shared by every game.
    private static readonly ConcurrentDictionary<Assembly, Type[]> s_scanned = new();

    private readonly List<Assembly> _assemblies = new();
    private Dictionary<string, List<Type>>? _byName;

    public ComponentTypes()
    {
        AddAssembly(typeof(Component).Assembly);
    }

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Contains(assembly))
        {
            _assemblies.Add(assembly);
            _byName = null;
        }
    }

    /// <summary>The one component type of that name; otherwise false and why (unknown or ambiguous).</summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        _byName ??= Index();
        type = null!;
        if (!_byName.TryGetValue(name, out List<Type>? found))
        {
            problem = $"unknown component type '{name}'";
            return false;
        }
        if (found.Count > 1)
        {
            problem = $"component type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}";
            return false;
        }
        type = found[0];
        problem = "";
        return true;
    }

    public Type Find(string name) =>
        TryFind(name, out Type type, out string problem) ? type : throw new ArgumentException(problem, nameof(name));

    private Dictionary<string, List<Type>> Index()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly assembly in _assemblies)
        {
            foreach (Type t in s_scanned.GetOrAdd(assembly, Scan))
            {
                if (!index.TryGetValue(t.Name, out List<Type>? list))
                {
                    index[t.Name] = list = new List<Type>();
                }
                list.Add(t);
            }
        }
        return index;
    }

    private static Type[] Scan(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        return types
            .Where(t => t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
                && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => t!)
            .ToArray();
    }
}
