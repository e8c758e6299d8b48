/*
 * Turns checked content into live scene objects. Calling Build on a root plan makes its object,
 * applies the written properties, adds components, records the result in Built and then builds the
 * children the same way, depth first. Component fields go through the one BuildContext passed down
 * the tree, which sets plain values at once and holds back references, so its Finish has to run
 * after the last root is built. ComponentTypes and ObjectCount are worked out from the plans alone
 * and can be read before anything is built.
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Content;

/// <summary>One checked object of a file (written out, or a template instance) and the children added to it.</summary>
internal abstract class NodePlan
{
    protected NodePlan(string location)
    {
        Location = location;
    }

    public string Location { get; }

    public List<NodePlan> Children { get; } = new();

    /// <summary>The object made from this plan, once built.</summary>
    public SceneObject? Built { get; protected set; }

    /// <summary>
    /// An id naming a component keeps an index into this list and later uses it on the built
    /// object's Components, so the order here must match the order Build gives them.
    /// </summary>
    public abstract IReadOnlyList<Type> ComponentTypes { get; }

    /// <summary>How many objects building this plan makes, template copies included.</summary>
    public long ObjectCount => OwnObjectCount + Children.Sum(c => c.ObjectCount);

    protected abstract long OwnObjectCount { get; }

    /// <summary>
    /// Implementations must set Built, because NodeTarget resolves ids through it and throws while
    /// it is null.
    /// </summary>
    public abstract SceneObject Build(BuildContext context);

    protected void BuildChildren(SceneObject o, BuildContext context)
    {
        // Each child is built with all its descendants before it is attached to its parent.
        foreach (NodePlan child in Children)
        {
            o.AddChildForCopy(child.Build(context));
        }
    }
}

/// <summary>The placement parts a file wrote; the others stay as they were.</summary>
internal sealed class TransformPlan
{
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }

    public void Apply(Transform t)
    {
        if (Position is Vector3 p)
        {
            t.LocalPosition = p;
        }
        if (Rotation is Quaternion r)
        {
            t.LocalRotation = r;
        }
        if (Scale is Vector3 s)
        {
            t.LocalScale = s;
        }
    }
}

/// <summary>Name, tag, layer, activation and placement, as far as written.</summary>
internal sealed class ObjectProps
{
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public TransformPlan? Transform { get; set; }

    /// <summary>
    /// Null means not written and leaves the object's value alone, so an instance keeps what its
    /// template gave; an empty text is not null and is applied.
    /// </summary>
    public void Apply(SceneObject o)
    {
        if (Name != null)
        {
            o.Name = Name;
        }
        if (Tag != null)
        {
            o.Tag = Tag;
        }
        if (Layer is int layer)
        {
            o.Layer = layer;
        }
        if (Active is bool active)
        {
            o.SetActiveSelfSilently(active);
        }
        Transform?.Apply(o.Transform);
    }
}

/// <summary>
/// A component to add and the fields written for it; fields not listed keep what the new component
/// starts with.
/// </summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, bool enabled, List<FieldPlan> fields)
    {
        Type = type;
        Enabled = enabled;
        Fields = fields;
    }

    public Type Type { get; }
    public bool Enabled { get; }
    public List<FieldPlan> Fields { get; }

    public static void AddAll(SceneObject o, List<ComponentPlan> plans, BuildContext context)
    {
        foreach (ComponentPlan plan in plans)
        {
            Component c = o.AddComponent(plan.Type);
            c.Enabled = plan.Enabled;
            foreach (FieldPlan field in plan.Fields)
            {
                // Goes through the context because a field may point at an object built later,
                // such as a following sibling, whose Built is still null here.
                context.Set(c, field);
            }
        }
    }
}

/// <summary>An object written out with its components.</summary>
internal sealed class ObjectPlan : NodePlan
{
    private Type[]? _types;

    public ObjectPlan(string location, ObjectProps props)
        : base(location)
    {
        Props = props;
    }

    public ObjectProps Props { get; }

    public List<ComponentPlan> Components { get; } = new();

    /// <summary>
    /// Cached on first read, so Components must be complete by then; later additions would not
    /// show.
    /// </summary>
    public override IReadOnlyList<Type> ComponentTypes => _types ??= Components.Select(c => c.Type).ToArray();

    protected override long OwnObjectCount => 1;

    public override SceneObject Build(BuildContext context)
    {
        var o = new SceneObject(Props.Name ?? "Object");
        // A null Name is skipped here, so the fallback name given above stays.
        Props.Apply(o);
        ComponentPlan.AddAll(o, Components, context);
        Built = o;
        BuildChildren(o, context);
        return o;
    }
}

/// <summary>Changes one template instance makes to an object inside it.</summary>
internal sealed class OverridePlan
{
    public OverridePlan(int[] path, int componentIndex, Type? componentType, ObjectProps? props, List<FieldPlan> fields)
    {
        Path = path;
        ComponentIndex = componentIndex;
        ComponentType = componentType;
        Props = props;
        Fields = fields;
    }

    public int[] Path { get; }

    /// <summary>The component of an id that names one, else -1 and <see cref="ComponentType"/> picks it.</summary>
    public int ComponentIndex { get; }
    public Type? ComponentType { get; }
    public ObjectProps? Props { get; }
    public List<FieldPlan> Fields { get; }

    public void Apply(SceneObject instanceRoot, BuildContext context)
    {
        // Path holds child indices from the instance's root: [1, 0] is the first child of its
        // second child, and an empty path is the root itself.
        SceneObject o = ContentTemplate.Walk(instanceRoot, Path);
        Props?.Apply(o);
        // An index wins over a type; with neither, only Props take effect.
        Component? c = ComponentIndex >= 0 ? o.Components[ComponentIndex] : ComponentType != null ? o.GetComponent(ComponentType) : null;
        if (c == null)
        {
            return;
        }
        foreach (FieldPlan field in Fields)
        {
            context.Set(c, field);
        }
    }
}

/// <summary>A copy of a template, changed by its overrides and given extra children.</summary>
internal sealed class InstancePlan : NodePlan
{
    private Type[]? _types;

    public InstancePlan(string location, ContentTemplate template, ObjectProps props)
        : base(location)
    {
        Template = template;
        Props = props;
    }

    public ContentTemplate Template { get; }

    public ObjectProps Props { get; }

    public List<OverridePlan> Overrides { get; } = new();

    /// <summary>Components the instance adds to its root, after the template's own.</summary>
    public List<ComponentPlan> AddedComponents { get; } = new();

    /// <summary>
    /// Added components follow the template's: with two on the prototype, the first added one has
    /// index 2. Cached, so AddedComponents must be complete before the first read.
    /// </summary>
    public override IReadOnlyList<Type> ComponentTypes =>
        _types ??= Template.Template.Prototype.Components.Select(c => c.GetType()).Concat(AddedComponents.Select(c => c.Type)).ToArray();

    /// <summary>
    /// An instance of a five-object template with two plain children therefore has an ObjectCount
    /// of 7.
    /// </summary>
    protected override long OwnObjectCount => Template.ObjectCount;

    public override SceneObject Build(BuildContext context)
    {
        SceneObject o = ObjectCopier.Copy(Template.Template.Prototype);
        Props.Apply(o);
        // Overrides run before components and children are added, so their paths and indices count
        // only what the template holds. They apply in list order, but a reference waits for Finish
        // and so replaces a plain value set on the same field.
        foreach (OverridePlan change in Overrides)
        {
            change.Apply(o, context);
        }
        ComponentPlan.AddAll(o, AddedComponents, context);
        Built = o;
        BuildChildren(o, context);
        return o;
    }
}
