/*
 * Copies a tree of scene objects in two passes that share one map from each original to its copy.
 * The first pass builds the whole tree, with names, transforms and blank components, and fills the
 * map; the second copies the components' setting fields. The second must wait for the first,
 * because a field may point to an object later in the tree, and a reference the map lacks is taken
 * as outside the tree and shared.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Templates;

/// <summary>
/// Deep copies of object trees. Settings are copied; references that point inside the tree are
/// re-pointed to the copy; references outside it (assets, templates, other scene objects) are shared.
/// [Serializable] records, arrays and lists are copied by value so the copy owns them.
/// </summary>
public static class ObjectCopier
{
    /// <summary>Copies a tree into a new prototype tree that belongs to no game.</summary>
    public static SceneObject Copy(SceneObject original)
    {
        // Keys are compared by identity, so a component type that overrides Equals cannot make two
        // originals share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root = CopyObjects(original, null, map);
        // Nothing below may add to the map, since that would break this enumeration. Records are
        // therefore not tracked: one held by two fields becomes two copies.
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Key is Component from)
            {
                CopySettings(from, (Component)pair.Value, map);
            }
        }
        return root;
    }

    private static SceneObject CopyObjects(SceneObject original, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copy.SetActiveSelfSilently(original.ActiveSelf);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        parent?.AddChildForCopy(copy);
        foreach (Component c in original.Components)
        {
            // Skipped components and children get no map entry, so a field that points to one
            // keeps the original reference.
            if (c.IsDestroyed)
            {
                continue;
            }
            // Needs a public parameterless constructor on the component type; without one this
            // throws and the copy is abandoned.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            copy.Attach(cc);
            map[c] = cc;
        }
        foreach (SceneObject child in original.Children)
        {
            if (!child.IsDestroyed && !child.IsDying)
            {
                CopyObjects(child, copy, map);
            }
        }
        return copy;
    }

    private static void CopySettings(object from, object to, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in SettingFields.Of(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    /// <summary>
    /// The order of the cases matters: scene references go through the map before any test of the
    /// type could treat them as data.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case GameEventBase e:
                return e.CopyRetargeted(t => map.TryGetValue(t, out object? m) ? m : t);
            case Array array:
                return CopyArray(array, map);
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }
        // Matches List<T> exactly; a class derived from it goes on to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in (IList)value)
            {
                list.Add(CopyValue(item, map));
            }
            return list;
        }
        if (type.IsValueType)
        {
            if (!NeedsDeepCopy(type))
            {
                return value;
            }
            // No constructor runs, so a field that SettingFields leaves out stays at its default.
            // The struct stays boxed so that SetValue changes this copy.
            object boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopySettings(value, boxed, map);
            return boxed;
        }
        // A class is copied only if it carries the attribute itself, not by inheritance, and has a
        // public parameterless constructor.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(type))
        {
            object copy = Activator.CreateInstance(type)!;
            CopySettings(value, copy, map);
            return copy;
        }
        // Assets, templates and other shared things.
        return value;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        Type element = array.GetType().GetElementType()!;
        var copy = Array.CreateInstance(element, array.Length);
        // These elements hold nothing to re-point, so one block copy is enough; the others go
        // through CopyValue one by one.
        if (element.IsPrimitive || element.IsEnum || element == typeof(string) || (element.IsValueType && !NeedsDeepCopy(element)))
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyValue(array.GetValue(i), map), i);
        }
        return copy;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_deep = new();

    private static bool NeedsDeepCopy(Type valueType) => s_deep.GetOrAdd(valueType, ContainsReferences);

    /// <summary>
    /// A struct of two floats gives false; one with a string gives true, as does one that nests
    /// such a struct. Primitives must stop the recursion, because int itself has a field of type
    /// int.
    /// </summary>
    private static bool ContainsReferences(Type valueType)
    {
        foreach (FieldInfo f in valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type t = f.FieldType;
            if (!t.IsValueType || (!t.IsPrimitive && !t.IsEnum && ContainsReferences(t)))
            {
                return true;
            }
        }
        return false;
    }
}
