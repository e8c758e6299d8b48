using System.Numerics;
using Wildpath.Runtime.Messaging;

namespace Wildpath.Runtime.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, activation, parent, ordered children and components.
/// An object that belongs to no game instance is a prototype (a template's tree): it never runs.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The game instance this object lives in; null for a prototype.</summary>
    public GameInstance? Game { get; internal set; }

    public bool IsPrototype => Game == null;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destruction has begun; the object may still be running its last hooks.</summary>
    internal bool IsDying { get; set; }

    /// <summary>Kept when the scene is replaced.</summary>
    public bool KeptAcrossScenes { get; internal set; }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (value == _tag)
            {
                return;
            }
            Game?.Tags.Remove(this);
            _tag = value;
            if (Game != null && !IsDying)
            {
                Game.Tags.Add(this);
            }
        }
    }

    /// <summary>Exact, case-sensitive comparison, as tags are data.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a running game.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }
            return o;
        }
    }

    public override string ToString() => Name;

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        Game?.Activation.Refresh(this);
    }

    // ---- hierarchy ----

    public int SiblingIndex
    {
        get => Parent != null ? Parent._children.IndexOf(this) : Game?.RootList.IndexOf(this) ?? 0;
        set
        {
            List<SceneObject>? siblings = Parent?._children ?? Game?.RootList;
            if (siblings == null)
            {
                return;
            }
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        SceneObject? current = this;
        foreach (string part in nameOrPath.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }
            SceneObject? next = null;
            foreach (SceneObject child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves this object under another (or to the scene's roots with null).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        }
        if (parent != null && parent.Game != Game)
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different games; spawn a copy instead.");
        }
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vector3 scale = Transform.LossyScale;
        long versionBefore = Transform.Version;

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Game?.RootList.Remove(this);
        }
        Parent = parent;
        Transform.Reparented(versionBefore);
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            Game?.RootList.Add(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            Vector3 parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        Transform.MarkDirty();
        Game?.Activation.Refresh(this);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Adds a component instance that has not been attached anywhere yet.</summary>
    public void Attach(Component component)
    {
        if (component.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException("This component already belongs to an object.");
        }
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }
        component.SceneObjectOrNull = this;
        _components.Add(component);
        Game?.Activation.RefreshComponent(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first match on this object or its descendants (depth first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsVisibleForSearch())
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (SceneObject child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsVisibleForSearch())
        {
            return;
        }
        GetComponents(results);
        foreach (SceneObject child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    // Prototypes are searched as if active, so a spawner can look into a template.
    private bool IsVisibleForSearch() => IsPrototype ? _activeSelf : ActiveInHierarchy;

    // ---- messages ----

    /// <summary>Calls the operation of that name on every component of this object that has one; none is fine.</summary>
    public void SendMessage(string operation) => MessageDispatch.Send(this, operation, MessageDispatch.NoArgument);

    /// <summary>As <see cref="SendMessage(string)"/>, passing one argument to operations that take one.</summary>
    public void SendMessage(string operation, object? argument) => MessageDispatch.Send(this, operation, argument);

    /// <summary>As <see cref="SendMessage(string, object?)"/>; the value is boxed only when a component takes the operation.</summary>
    public void SendMessage<T>(string operation, T argument) where T : struct => MessageDispatch.Send(this, operation, argument);

    internal List<SceneObject> ChildList => _children;

    /// <summary>Where this object sits in the tag index; -1 when it is not there.</summary>
    internal int TagSlot { get; set; } = -1;

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Game?.RootList.Remove(this);
        }
    }

    internal void AddChildForCopy(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;
}
