/*
 * Walks the JSON of one content file and turns it into a tree of object and instance plans,
 * throwing at the first problem. ReadScene and ReadTemplate are the entry points; both descend
 * through ReadNode, which picks ReadObject or ReadInstance, and those return to it through
 * ReadList for their children. Field values go to a ValueReader that shares this reader's Scope,
 * so ids and references from the whole tree meet in one place. A reference may point forward, so
 * it is settled in Finish, after the walk. Scope keeps its ids, so each read needs a fresh reader.
 */
using System.Text.Json;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Content;

/// <summary>
/// Reads the objects of one file (a scene's list or a template's root) into checked plans: every
/// type, field, id, reference, template and asset is checked before anything is built.
/// </summary>
internal sealed class NodeReader
{
    private static readonly string[] s_sceneProperties = { "objects" };
    private static readonly string[] s_objectProperties = { "name", "id", "tag", "layer", "active", "transform", "components", "children" };
    private static readonly string[] s_instanceProperties = { "template", "name", "id", "tag", "layer", "active", "transform", "overrides", "components", "children" };
    /// <summary>
    /// Shorter than the object list: an override can change an inner object's properties, but not
    /// its id, components or children.
    /// </summary>
    private static readonly string[] s_overrideObjectProperties = { "name", "tag", "layer", "active", "transform" };
    private static readonly string[] s_componentProperties = { "type", "id", "enabled", "fields" };
    private static readonly string[] s_transformProperties = { "position", "rotation", "scale" };

    private readonly ContentFile _file;
    private readonly ContentLibrary _library;
    private readonly ValueReader _values;

    public NodeReader(ContentFile file, ContentLibrary library)
    {
        _file = file;
        _library = library;
        Scope = new IdScope(file);
        // Must come after Scope is set, because the value reader keeps that same instance and
        // registers in it the references it finds in fields.
        _values = new ValueReader(file, Scope, library);
    }

    public IdScope Scope { get; }

    /// <summary>A scene file: { "objects": [ ... ] }.</summary>
    public List<NodePlan> ReadScene()
    {
        var roots = new List<NodePlan>();
        // Tells a missing "objects" from an empty one: { "objects": [] } gives a scene with no
        // roots, while { } is refused.
        bool found = false;
        foreach (JsonProperty p in _file.Properties(_file.Root, "", "a scene", s_sceneProperties))
        {
            found = true;
            roots.AddRange(ReadList(p.Value, "objects"));
        }
        if (!found)
        {
            throw _file.Error("", "a scene file is { \"objects\": [ ... ] }");
        }
        Finish();
        return roots;
    }

    /// <summary>A template file: one object (or template instance), named after the template unless it says otherwise.</summary>
    public NodePlan ReadTemplate(string templateName)
    {
        // The name is passed down as a default for a plain object. ReadNode drops it for an
        // instance, which is why the variant case below fills it in afterwards.
        NodePlan root = ReadNode(_file.Root, "", templateName);
        if (root is InstancePlan variant)
        {
            // A template made from another is named after its own file unless it says otherwise.
            variant.Props.Name ??= templateName;
        }
        Finish();
        return root;
    }

    /// <summary>
    /// The order matters. The first pass gives each reference its target, which CheckBindingsById
    /// needs to learn the component type behind a call such as "#id.operation". Reading the
    /// arguments of those calls can register new references, for example an argument "#door", so a
    /// second pass settles them; it starts where the first one stopped.
    /// </summary>
    private void Finish()
    {
        Scope.CheckReferences();
        _values.CheckBindingsById();
        Scope.CheckReferences();
    }

    private List<NodePlan> ReadList(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw _file.Error(at, $"expected an array of objects [ ... ], got {ContentFile.Describe(e)}");
        }
        var nodes = new List<NodePlan>();
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Children and scene roots get no default name, so a plain object among them must
            // carry its own "name".
            nodes.Add(ReadNode(item, ContentFile.Index(at, i), null));
            i++;
        }
        return nodes;
    }

    private NodePlan ReadNode(JsonElement e, string at, string? defaultName)
    {
        // The mere presence of "template" decides, whatever its value. The kind is tested first
        // because TryGetProperty throws on anything but a JSON object; other kinds go on to
        // ReadObject.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out _))
        {
            return ReadInstance(e, at);
        }
        return ReadObject(e, at, defaultName);
    }

    private ObjectPlan ReadObject(JsonElement e, string at, string? defaultName)
    {
        var props = new ObjectProps { Name = defaultName };
        var plan = new ObjectPlan(at, props);
        string? id = null;
        // Held back until the loop ends, so the result does not depend on the order of the keys:
        // the name check comes first, then the components, then the children.
        JsonElement? components = null;
        JsonElement? children = null;
        foreach (JsonProperty p in _file.Properties(e, at, "an object", s_objectProperties))
        {
            string pat = ContentFile.Join(at, p.Name);
            switch (p.Name)
            {
                case "id":
                    id = ReadId(p.Value, pat);
                    // The plan has no components yet at this point. That does no harm, as its
                    // component types are asked for in CheckReferences, after the whole file is
                    // read.
                    Scope.Add(id, new NodeTarget(plan), pat);
                    break;
                case "components":
                    components = p.Value;
                    break;
                case "children":
                    children = p.Value;
                    break;
                default:
                    ReadObjectProperty(p, pat, props);
                    break;
            }
        }
        // Tested after the loop because "name" may be written last. A default name is present just
        // for the root of a template file.
        if (props.Name == null)
        {
            throw _file.Error(at, "an object needs a \"name\"");
        }
        if (components is JsonElement list)
        {
            ReadComponents(list, ContentFile.Join(at, "components"), plan, plan.Components, 0);
        }
        if (children is JsonElement kids)
        {
            plan.Children.AddRange(ReadList(kids, ContentFile.Join(at, "children")));
        }
        return plan;
    }

    // Components go into `into`; `firstIndex` is where the first of them will sit on the built object
    // (an instance's own components come after its template's).
    private void ReadComponents(JsonElement e, string at, NodePlan plan, List<ComponentPlan> into, int firstIndex)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw _file.Error(at, $"expected an array of components [ {{ \"type\": ... }} ], got {ContentFile.Describe(e)}");
        }
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            string cat = ContentFile.Index(at, i);
            Type? type = null;
            bool enabled = true;
            // Kept aside because "fields" may be written before "type", and the fields cannot be
            // read until the type is known.
            JsonElement? fields = null;
            foreach (JsonProperty p in _file.Properties(c, cat, "a component", s_componentProperties))
            {
                string pat = ContentFile.Join(cat, p.Name);
                switch (p.Name)
                {
                    case "type":
                        type = ReadComponentType(p.Value, pat);
                        break;
                    case "id":
                        // The index counts on the built object, not in this array. If the template
                        // has 3 components, the second one an instance adds (i = 1) is registered
                        // as component 4.
                        Scope.Add(ReadId(p.Value, pat), new NodeTarget(plan, firstIndex + i), pat);
                        break;
                    case "enabled":
                        enabled = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                            ? p.Value.GetBoolean() : throw _file.Error(pat, $"expected true or false, got {ContentFile.Describe(p.Value)}");
                        break;
                    default:
                        fields = p.Value;
                        break;
                }
            }
            if (type == null)
            {
                throw _file.Error(cat, "a component needs a \"type\"");
            }
            List<FieldPlan> values = fields is JsonElement f ? _values.ReadFields(f, type, ContentFile.Join(cat, "fields")) : new List<FieldPlan>();
            // Appended in written order, which must stay so: the index registered for a component
            // id counts on it.
            into.Add(new ComponentPlan(type, enabled, values));
            i++;
        }
    }

    private Type ReadComponentType(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw _file.Error(at, $"expected a component type name, got {ContentFile.Describe(e)}");
        }
        return _library.Types.TryFind(e.GetString()!, out Type type, out string problem) ? type : throw _file.Error(at, problem);
    }

    private InstancePlan ReadInstance(JsonElement e, string at)
    {
        // Read ahead of the loop because "id" needs the template's inner ids and "overrides" needs
        // its object tree, and either may be written before "template". The loop then skips that
        // key.
        ContentTemplate template = _values.ReadTemplateName(e.GetProperty("template"), ContentFile.Join(at, "template"));
        var props = new ObjectProps();
        var plan = new InstancePlan(at, template, props);
        JsonElement? children = null;
        JsonElement? components = null;
        foreach (JsonProperty p in _file.Properties(e, at, "a template instance", s_instanceProperties))
        {
            string pat = ContentFile.Join(at, p.Name);
            switch (p.Name)
            {
                case "template":
                    break;
                case "id":
                    string id = ReadId(p.Value, pat);
                    Scope.Add(id, new NodeTarget(plan), pat);
                    // Makes the template's ids reachable from this file: an instance "gate" whose
                    // template has the id "lock" also adds "gate/lock".
                    Scope.AddInner(id, plan, pat);
                    break;
                case "overrides":
                    ReadOverrides(p.Value, pat, plan);
                    break;
                case "components":
                    components = p.Value;
                    break;
                case "children":
                    children = p.Value;
                    break;
                default:
                    ReadObjectProperty(p, pat, props);
                    break;
            }
        }
        if (components is JsonElement list)
        {
            // Starts counting after the template's own root components, since the added ones come
            // behind them.
            ReadComponents(list, ContentFile.Join(at, "components"), plan, plan.AddedComponents, template.Template.Prototype.Components.Count);
        }
        if (children is JsonElement kids)
        {
            plan.Children.AddRange(ReadList(kids, ContentFile.Join(at, "children")));
        }
        return plan;
    }

    /// <summary>
    /// Each key is "#innerId" or "#innerId:Type", and three kinds of plan come out. An inner id
    /// that names a component gives its index and fields; an object id with a type gives index -1,
    /// the type and fields; an object id alone gives index -1 and object properties. Everything is
    /// checked against the template's prototype, so a wrong key fails here and not when the
    /// instance is built.
    /// </summary>
    private void ReadOverrides(JsonElement e, string at, InstancePlan plan)
    {
        ContentTemplate template = plan.Template;
        foreach (JsonProperty p in _file.Properties(e, at, "overrides", null))
        {
            string pat = ContentFile.Join(at, p.Name);
            string key = p.Name;
            int colon = key.IndexOf(':', StringComparison.Ordinal);
            // "#door/hinge:Light" gives "door/hinge". A key without '#', or one like "#:Light",
            // gives an empty id and is refused below.
            string innerId = key.StartsWith('#') ? (colon > 0 ? key[1..colon] : key[1..]) : "";
            if (innerId.Length == 0 || !IsIdPath(innerId))
            {
                throw _file.Error(pat, $"an override is keyed \"#innerId\" (object properties) or \"#innerId:Type\" (fields), got \"{key}\"");
            }
            if (!template.Ids.TryGetValue(innerId, out TemplateId inner))
            {
                string ids = template.Ids.Count == 0 ? "it has no ids" : "its ids are: " + string.Join(", ", template.Ids.Keys);
                throw _file.Error(pat, $"template '{template.Template.Name}' has no id '{innerId}'; {ids}");
            }
            SceneObject target = ContentTemplate.Walk(template.Template.Prototype, inner.Path);
            if (inner.ComponentIndex >= 0)
            {
                // The type comes from the prototype's real component, so the fields are read
                // against its exact class. A type in the key would be redundant and is refused.
                Type own = target.Components[inner.ComponentIndex].GetType();
                if (colon > 0)
                {
                    throw _file.Error(pat, $"'#{innerId}' already names a {own.Name}; write \"#{innerId}\"");
                }
                plan.Overrides.Add(new OverridePlan(inner.Path, inner.ComponentIndex, null, null, _values.ReadFields(p.Value, own, pat)));
            }
            else if (colon > 0)
            {
                Type type = _library.Types.TryFind(key[(colon + 1)..], out Type t, out string problem) ? t : throw _file.Error(pat, problem);
                // Looks in the template's own tree, so a component this instance adds under
                // "components" cannot be overridden here.
                if (target.GetComponent(type) == null)
                {
                    throw _file.Error(pat, $"'#{innerId}' in template '{template.Template.Name}' has no {type.Name}");
                }
                plan.Overrides.Add(new OverridePlan(inner.Path, -1, type, null, _values.ReadFields(p.Value, type, pat)));
            }
            else
            {
                var props = new ObjectProps();
                foreach (JsonProperty op in _file.Properties(p.Value, pat, "object properties", s_overrideObjectProperties))
                {
                    ReadObjectProperty(op, ContentFile.Join(pat, op.Name), props);
                }
                plan.Overrides.Add(new OverridePlan(inner.Path, -1, null, props, new List<FieldPlan>()));
            }
        }
    }

    /// <summary>
    /// Shared by objects, instances and object overrides. There is no default branch: the method
    /// relies on its callers having narrowed the names through the property lists. A property that
    /// is not written leaves its entry in props untouched.
    /// </summary>
    private void ReadObjectProperty(JsonProperty p, string at, ObjectProps props)
    {
        JsonElement v = p.Value;
        switch (p.Name)
        {
            case "name":
                props.Name = v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString() : throw Expected(at, "a name in quotes", v);
                break;
            case "tag":
                props.Tag = v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString() : throw Expected(at, "a tag in quotes", v);
                break;
            case "layer":
                // Both ends count: 31 is accepted and 32 is refused. The number must be written as
                // an integer, so 2.5 fails in TryGetInt32.
                props.Layer = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and <= 31
                    ? layer : throw Expected(at, "a layer from 0 to 31", v);
                break;
            case "active":
                props.Active = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Expected(at, "true or false", v);
                break;
            case "transform":
                props.Transform = ReadTransform(v, at);
                break;
        }
    }

    private TransformPlan ReadTransform(JsonElement e, string at)
    {
        var t = new TransformPlan();
        foreach (JsonProperty p in _file.Properties(e, at, "a transform", s_transformProperties))
        {
            string pat = ContentFile.Join(at, p.Name);
            switch (p.Name)
            {
                case "position":
                    t.Position = _values.ReadVector3(p.Value, pat);
                    // Runs after ReadVector3 because CheckRange passes over text and other kinds;
                    // by now the value is known to be an array of three numbers.
                    _values.CheckRange(p.Value, -Limits.Place, Limits.Place, "a place in metres", pat);
                    break;
                case "rotation":
                    t.Rotation = Angles.Euler(_values.ReadVector3(p.Value, pat));
                    break;
                default:
                    // A single number scales all axes alike: 2 becomes (2, 2, 2).
                    t.Scale = p.Value.ValueKind == JsonValueKind.Number
                        ? new System.Numerics.Vector3(_values.ReadFloat(p.Value, pat))
                        : _values.ReadVector3(p.Value, pat);
                    _values.CheckRange(p.Value, -Limits.Scale, Limits.Scale, "a scale", pat);
                    break;
            }
        }
        return t;
    }

    private string ReadId(JsonElement e, string at)
    {
        string? id = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (id == null || !IsId(id))
        {
            throw Expected(at, "an id of letters, digits, '_' and '-'", e);
        }
        return id;
    }

    private ContentException Expected(string at, string what, JsonElement got) =>
        _file.Error(at, $"expected {what}, got {ContentFile.Describe(got)}");

    /// <summary>
    /// ASCII letters and digits, '_' and '-', at least one character. The characters that structure
    /// a reference ('#', '/', ':', '.') must stay out, because ValueReader splits references such
    /// as "#gate/lock:Type.operation" at them.
    /// </summary>
    public static bool IsId(string id)
    {
        if (id.Length == 0)
        {
            return false;
        }
        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Split leaves an empty part for "", "/a", "a/" and "a//b", and IsId refuses empty text, so
    /// these paths fail without a test of their own.
    /// </summary>
    public static bool IsIdPath(string path) => path.Split('/').All(IsId);
}
