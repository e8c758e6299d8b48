using System.Collections.Concurrent;
using System.Reflection;

namespace Wildpath.Runtime.Scenes;

/// <summary>
/// The created components whose type overrides one hook, in creation order.
/// The frame walks these lists instead of every component, and skips ones that are not live.
/// </summary>
public sealed class HookList
{
    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();
    private static readonly Predicate<Component> s_destroyed = c => c.IsDestroyed;

    private readonly List<Component> _items = new();
    private bool _needsCompaction;

    internal HookList(string hookName)
    {
        HookName = hookName;
    }

    /// <summary>A list that takes every component, whatever it overrides.</summary>
    internal static HookList Everything() => new(AllHooks);

    private const string AllHooks = "*";

    public string HookName { get; }

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    /// <summary>True when the type declares its own version of the hook below <see cref="Component"/>.</summary>
    public static bool Overrides(Type type, string hookName) =>
        s_overrides.GetOrAdd((type, hookName), static key =>
        {
            for (Type? t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    {
                        return true;
                    }
                }
            }
            return false;
        });

    internal void Offer(Component c)
    {
        if (HookName == AllHooks || Overrides(c.GetType(), HookName))
        {
            _items.Add(c);
        }
    }

    internal void MarkDestroyed() => _needsCompaction = true;

    internal void Compact()
    {
        if (_needsCompaction)
        {
            _items.RemoveAll(s_destroyed);
            _needsCompaction = false;
        }
    }
}
