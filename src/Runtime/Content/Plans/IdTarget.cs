using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Content;

/// <summary>
/// What an id of a content file names: an object (or one of its components) of the plan. While the
/// file is checked it tells which components the object will carry; once built it gives the real thing.
/// </summary>
internal abstract class IdTarget
{
    protected IdTarget(int componentIndex)
    {
        ComponentIndex = componentIndex;
    }

    /// <summary>Index of the named component on its object, or -1 when the id names the object.</summary>
    public int ComponentIndex { get; }

    public bool NamesComponent => ComponentIndex >= 0;

    /// <summary>The types of the components the object will carry, in order.</summary>
    public abstract IReadOnlyList<Type> ComponentTypes { get; }

    public Type? OwnComponentType => NamesComponent ? ComponentTypes[ComponentIndex] : null;

    /// <summary>The built object; valid once the whole file has been built.</summary>
    public abstract SceneObject ResolveObject();

    public Component ResolveComponent(Type? type)
    {
        SceneObject o = ResolveObject();
        if (NamesComponent)
        {
            return o.Components[ComponentIndex];
        }
        return o.GetComponent(type!) ?? throw new InvalidOperationException($"'{o.Name}' lost its {type!.Name}");
    }
}

/// <summary>An object written in this file (or a template instance's root).</summary>
internal sealed class NodeTarget : IdTarget
{
    private readonly NodePlan _node;

    public NodeTarget(NodePlan node, int componentIndex = -1)
        : base(componentIndex)
    {
        _node = node;
    }

    public override IReadOnlyList<Type> ComponentTypes => _node.ComponentTypes;

    public override SceneObject ResolveObject() => _node.Built ?? throw new InvalidOperationException("referenced before it was built");
}

/// <summary>An object inside a template instance, found by its place in the copied tree.</summary>
internal sealed class InnerTarget : IdTarget
{
    private readonly InstancePlan _instance;
    private readonly int[] _path;

    public InnerTarget(InstancePlan instance, TemplateId inner)
        : base(inner.ComponentIndex)
    {
        _instance = instance;
        _path = inner.Path;
    }

    public override IReadOnlyList<Type> ComponentTypes =>
        ContentTemplate.Walk(_instance.Template.Template.Prototype, _path).Components.Select(c => c.GetType()).ToArray();

    public override SceneObject ResolveObject() =>
        ContentTemplate.Walk(_instance.Built ?? throw new InvalidOperationException("referenced before it was built"), _path);
}
