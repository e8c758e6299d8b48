using System.Collections.Concurrent;
using System.Reflection;

namespace Wildpath.Runtime.Scenes;

/// <summary>Marks a non-public field as a scene setting: content files may fill it and copies keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state: content files cannot set it and copies do not keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}

/// <summary>The settings of a type: its public instance fields and the ones marked [Setting], base classes first.</summary>
public static class SettingFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (Type? c = t; c != null && c != typeof(Component) && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            chain.Add(c);
        }
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (Type c in chain)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool isSetting = (f.IsPublic || f.IsDefined(typeof(SettingAttribute))) && !f.IsInitOnly
                    && !f.IsDefined(typeof(RuntimeStateAttribute)) && !f.Name.Contains('<', StringComparison.Ordinal);
                if (isSetting)
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (FieldInfo f in Of(type))
        {
            if (NameOf(f) == name)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// The name a content file uses: a public field's own name; for a private setting the name of the
    /// property that wraps it (`_fillAmount` is `FillAmount`).
    /// </summary>
    public static string NameOf(FieldInfo field)
    {
        string name = field.Name;
        if (field.IsPublic || name.Length < 2 || name[0] != '_')
        {
            return name;
        }
        return char.ToUpperInvariant(name[1]) + name[2..];
    }
}
