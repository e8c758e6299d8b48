/*
 * Turns the JSON of a component's or record's fields into value plans, led by the declared type of
 * each field. ReadFields finds the field and hands its value to Read, which picks a reader by type
 * and calls itself again for array items, lists and, through ReadFields, records. References to
 * ids are registered in the shared IdScope and resolved later. Calls of the form "#id.operation"
 * wait in _bindingsById, because their component type is unknown until then. CheckBindingsById
 * must therefore run after IdScope.CheckReferences, and the references its arguments add need that
 * check once more.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Messaging;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Content;

/// <summary>Turns the JSON written for a field into a checked value of the field's type.</summary>
internal sealed class ValueReader
{
    private readonly ContentFile _file;
    private readonly IdScope _scope;
    private readonly ContentLibrary _library;

    public ValueReader(ContentFile file, IdScope scope, ContentLibrary library)
    {
        _file = file;
        _scope = scope;
        _library = library;
    }

    /// <summary>The settings of a component (or record) written as { name: value }, by their exact names.</summary>
    public List<FieldPlan> ReadFields(JsonElement obj, Type type, string location)
    {
        var fields = new List<FieldPlan>();
        // No list of allowed names is passed, since they depend on the type; SettingFields.Find
        // settles each name and a miss is reported with the known ones.
        foreach (JsonProperty p in _file.Properties(obj, location, "fields", null))
        {
            string at = ContentFile.Join(location, p.Name);
            FieldInfo field = SettingFields.Find(type, p.Name) ?? throw UnknownField(type, p.Name, at);
            ValuePlan value = Read(p.Value, field.FieldType, at);
            // Checks the written JSON and not the converted value, so an error can point at the
            // exact part, such as the second number of a vector. It follows Read, which has
            // already refused a value of the wrong kind.
            if (LimitOf(field) is LimitAttribute limit)
            {
                CheckRange(p.Value, limit.Min, limit.Max, limit.What, at);
            }
            fields.Add(new FieldPlan(field, value));
            if (field.GetCustomAttribute<CoversAttribute>() is CoversAttribute covers)
            {
                CheckCovers(obj, p, covers.OtherField, at);
            }
        }
        return fields;
    }

    // Both arrays written side by side: the covering one may not be the shorter.
    private void CheckCovers(JsonElement obj, JsonProperty p, string other, string at)
    {
        // With either array missing, there is nothing to compare. A wrong kind in the other field
        // is left to that field's own reading.
        if (p.Value.ValueKind != JsonValueKind.Array || !obj.TryGetProperty(other, out JsonElement o) || o.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        int have = p.Value.GetArrayLength();
        int need = o.GetArrayLength();
        // Extra entries are allowed: against 3 entries in the other array, 4 pass and 2 are
        // refused.
        if (have < need)
        {
            throw _file.Error(at, $"expected an entry for each of the {need} entries of '{other}', got {have}");
        }
    }

    /// <summary>
    /// Shared by all readers, hence concurrent. A field without the attribute is stored as null, so
    /// reflection is not asked about it again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, LimitAttribute?> s_limits = new();

    private static LimitAttribute? LimitOf(FieldInfo field) => s_limits.GetOrAdd(field, static f => f.GetCustomAttribute<LimitAttribute>());

    /// <summary>Refuses a number (or a part of a vector) outside min..max, naming the place and the range.</summary>
    public void CheckRange(JsonElement e, double min, double max, string what, string at)
    {
        // Numbers are compared and arrays are walked to any depth; text, null, booleans and
        // objects pass without a word. Callers must have checked the kind of the value beforehand.
        if (e.ValueKind == JsonValueKind.Number)
        {
            double d = e.GetDouble();
            // Written as a negated "inside" test so that NaN, for which every comparison is false,
            // counts as outside. Both ends belong to the range.
            if (!(d >= min && d <= max))
            {
                throw _file.Error(at, $"expected {what} from {Number(min)} to {Number(max)}, got the number {ContentFile.Shorten(e.GetRawText())}");
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                CheckRange(item, min, max, what, ContentFile.Index(at, i));
                i++;
            }
        }
    }

    /// <summary>
    /// Groups thousands and keeps up to four decimals, the same under every system culture: 10000
    /// gives "10,000" and 0.25 gives "0.25".
    /// </summary>
    private static string Number(double d) => d.ToString("#,0.####", System.Globalization.CultureInfo.InvariantCulture);

    private ContentException UnknownField(Type type, string name, string at)
    {
        FieldInfo[] all = SettingFields.Of(type);
        string known = all.Length == 0 ? "it has no settings" : "its settings are: " + string.Join(", ", all.Select(SettingFields.NameOf));
        return _file.Error(at, $"{type.Name} has no setting '{ContentFile.Shorten(name)}'; {known}");
    }

    /// <summary>
    /// The order of the tests carries meaning. Vectors, Quaternion and Color are structs and would
    /// pass for records further down, and events, arrays and lists are classes that would end up as
    /// assets. A new type therefore has to be placed above the general cases that would also take
    /// it. Value types that match nothing end in Unsupported.
    /// </summary>
    public ValuePlan Read(JsonElement e, Type t, string at)
    {
        if (t == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? new ConstantValue(e.GetString()) : throw Expected(at, "a text in quotes", e);
        }
        if (t == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(e.GetBoolean()) : throw Expected(at, "true or false", e);
        }
        if (IsNumberType(t))
        {
            return new ConstantValue(ReadNumber(e, t, at));
        }
        if (t.IsEnum)
        {
            return new ConstantValue(ReadEnum(e, t, at));
        }
        if (t == typeof(Vector2))
        {
            float[] v = ReadFloats(e, 2, 2, at, "[x, y]");
            return new ConstantValue(new Vector2(v[0], v[1]));
        }
        if (t == typeof(Vector3))
        {
            return new ConstantValue(ReadVector3(e, at));
        }
        if (t == typeof(Vector4))
        {
            float[] v = ReadFloats(e, 4, 4, at, "[x, y, z, w]");
            return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3]));
        }
        if (t == typeof(Quaternion))
        {
            // "is var a" matches any value and serves to name the array inside the expression, so
            // the default branch is not taken.
            return new ConstantValue(Angles.Euler(ReadFloats(e, 3, 3, at, "euler angles [x, y, z] in degrees") is var a ? new Vector3(a[0], a[1], a[2]) : default));
        }
        if (t == typeof(Color))
        {
            return new ConstantValue(ReadColor(e, at));
        }
        if (typeof(GameEventBase).IsAssignableFrom(t))
        {
            return ReadEvent(e, t, at);
        }
        if (t.IsArray)
        {
            Type element = t.GetElementType()!;
            // Arrays of arrays work, since Read handles the inner array as an element; an array
            // with several dimensions, such as int[,], is refused.
            return t.GetArrayRank() == 1 ? new ArrayValue(element, ReadItems(e, element, at)) : throw Unsupported(t, at);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new ListValue(t, ReadItems(e, t.GetGenericArguments()[0], at));
        }
        // Stands below text, arrays, lists and events, so null is refused for those. It is
        // accepted here for objects, components, templates, assets and records that are classes.
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType)
        {
            // Every reference may be left empty.
            return new ConstantValue(null);
        }
        if (t == typeof(SceneObject) || t == typeof(Transform))
        {
            return ReadObjectReference(e, t, at);
        }
        // A field of an interface type can hold a component or an asset. A leading '#' selects the
        // component; other text falls through to ReadAsset.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('#')))
        {
            return new ComponentRefValue(ReadComponentReference(e, t, at));
        }
        if (t == typeof(Template))
        {
            return new ConstantValue(ReadTemplateName(e, at).Template);
        }
        // Needs a JSON object. A serializable class written as text goes on to the asset case
        // instead, so such a field takes either form.
        if (e.ValueKind == JsonValueKind.Object && IsRecord(t))
        {
            return ReadRecord(e, t, at);
        }
        if (!t.IsValueType)
        {
            return new ConstantValue(ReadAsset(e, t, at));
        }
        throw Unsupported(t, at);
    }

    // ---- numbers, enums, vectors, colours ----

    private static bool IsNumberType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Returns the number boxed as exactly t. Callers such as ReadFloat unbox with a cast, which
    /// would throw on any other number type, even one that converts.
    /// </summary>
    private object ReadNumber(JsonElement e, Type t, string at)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected(at, t == typeof(float) || t == typeof(double) ? "a number" : $"a whole number ({Keyword(t)})", e);
        }
        double d = e.GetDouble();
        if (t == typeof(float))
        {
            // The size is tested before the cast, because 1e39 is a fine double but would become
            // infinity as a float.
            return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : throw Expected(at, "a number that fits a float", e);
        }
        if (t == typeof(double))
        {
            return double.IsFinite(d) ? d : throw Expected(at, "a finite number", e);
        }
        if (t == typeof(long))
        {
            // Parsed straight from the text and not through d: a double cannot hold every 64-bit
            // integer, and 9007199254740993 would come out as 9007199254740992.
            return e.TryGetInt64(out long l) ? l : throw Expected(at, "a whole number (long)", e);
        }
        if (t == typeof(ulong))
        {
            return e.TryGetUInt64(out ulong u) ? u : throw Expected(at, "a whole number of 0 or more (ulong)", e);
        }
        // TryGetInt64 fails on any decimal point or exponent, so 3.0 and 1e3 get here and are
        // taken from the double, as 3 and 1000.
        if (!e.TryGetInt64(out long whole))
        {
            // 3.0 is a whole number written as a decimal; 1.5 is not.
            if (Math.Floor(d) != d || Math.Abs(d) > long.MaxValue)
            {
                throw Expected(at, $"a whole number ({Keyword(t)})", e);
            }
            whole = (long)d;
        }
        (long min, long max) = t == typeof(int) ? ((long)int.MinValue, (long)int.MaxValue)
            : t == typeof(short) ? ((long)short.MinValue, (long)short.MaxValue)
            : t == typeof(byte) ? ((long)byte.MinValue, (long)byte.MaxValue)
            : ((long)uint.MinValue, (long)uint.MaxValue);
        // The limits are held as long because uint reaches 4294967295, beyond int. A byte field
        // given 300 fails here with "from 0 to 255", so the conversion below cannot overflow.
        if (whole < min || whole > max)
        {
            throw Expected(at, $"a whole number from {min} to {max} ({Keyword(t)})", e);
        }
        return Convert.ChangeType(whole, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Keyword(Type t) =>
        t == typeof(int) ? "int" : t == typeof(short) ? "short" : t == typeof(byte) ? "byte" : t == typeof(uint) ? "uint" : t.Name;

    private object ReadEnum(JsonElement e, Type t, string at)
    {
        string[] names = Enum.GetNames(t);
        string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // Demands one exact name, case included. Enum.Parse alone would also take a number in
        // quotes or several names joined by commas.
        if (name == null || Array.IndexOf(names, name) < 0)
        {
            throw Expected(at, $"one of {t.Name}'s names: {string.Join(", ", names)}", e);
        }
        return Enum.Parse(t, name);
    }

    public float ReadFloat(JsonElement e, string at) => (float)ReadNumber(e, typeof(float), at);

    public Vector3 ReadVector3(JsonElement e, string at)
    {
        float[] v = ReadFloats(e, 3, 3, at, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public float[] ReadFloats(JsonElement e, int min, int max, string at, string shape)
    {
        // Takes between min and max entries, both included. The kind is tested first because
        // GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            throw Expected(at, shape, e);
        }
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            values[i] = (float)ReadNumber(item, typeof(float), ContentFile.Index(at, i));
            i++;
        }
        return values;
    }

    private Color ReadColor(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(e.GetString()!, out Color c) ? c : throw Expected(at, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, "a colour \"#RRGGBB[AA]\" or [r, g, b(, a)] from 0 to 1", e);
        }
        float[] v = ReadFloats(e, 3, 4, at, "a colour [r, g, b(, a)] from 0 to 1");
        // A missing alpha means opaque: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    // ---- collections and records ----

    private ValuePlan[] ReadItems(JsonElement e, Type element, string at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, $"an array of {Describe(element)}", e);
        }
        var items = new ValuePlan[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Each item is read as a full value with its own place, so items may be references,
            // records or further arrays. An empty array gives an empty result.
            items[i] = Read(item, element, ContentFile.Index(at, i));
            i++;
        }
        return items;
    }

    /// <summary>
    /// A struct counts unless it is a primitive or an enum. A class must carry [Serializable]
    /// itself, since an inherited mark is not looked for, and have a public constructor without
    /// parameters; delegates are left out.
    /// </summary>
    private static bool IsRecord(Type t) =>
        t.IsValueType ? !t.IsPrimitive && !t.IsEnum
            : t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t);

    private RecordValue ReadRecord(JsonElement e, Type t, string at)
    {
        // Goes back through ReadFields, so unknown names, limits and covered arrays are checked
        // inside nested records as well.
        List<FieldPlan> fields = ReadFields(e, t, at);
        return new RecordValue(t, fields.Select(f => (f.Field, f.Value)).ToArray());
    }

    // ---- references ----

    private ValuePlan ReadObjectReference(JsonElement e, Type t, string at)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // Transform fields do not get this form: '@' there falls to the error below, whose text
        // leaves templates out.
        if (text != null && text.StartsWith('@') && t == typeof(SceneObject))
        {
            // A template given to an object field: its tree, which spawning copies.
            return new ConstantValue(ReadTemplateName(e, at).Template.Prototype);
        }
        // A ':' would name a component, which neither field type takes. A bare "#" gets past this
        // test and is refused by NewRef for its empty id.
        if (text == null || !text.StartsWith('#') || text.Contains(':', StringComparison.Ordinal))
        {
            throw Expected(at, t == typeof(Transform) ? "an object \"#id\" (its Transform) or null" : "an object \"#id\", a template \"@Name\" or null", e);
        }
        IdRef r = NewRef(text[1..], null, at, wanted: null, wantsComponent: false);
        return new ObjectRefValue(r, t == typeof(Transform));
    }

    private IdRef ReadComponentReference(JsonElement e, Type wanted, string at)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (text == null || !text.StartsWith('#'))
        {
            throw Expected(at, $"a component \"#id:{wanted.Name}\" or null", e);
        }
        (string id, Type? type) = SplitComponent(text[1..], at);
        // This much can be told from the types alone. Whether the object really carries the
        // component is found out in IdScope.CheckReferences.
        if (type != null && !wanted.IsAssignableFrom(type))
        {
            throw _file.Error(at, $"a {type.Name} does not fit a field of type {wanted.Name}");
        }
        return NewRef(id, type, at, wanted, wantsComponent: true);
    }

    /// <summary>
    /// Splits "lamp:Light" into the id "lamp" and the found type. Without a colon the type is null,
    /// which leaves it to the caller to decide what the id must name.
    /// </summary>
    private (string Id, Type? Type) SplitComponent(string text, string at)
    {
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return (text, null);
        }
        string typeName = text[(colon + 1)..];
        if (!_library.Types.TryFind(typeName, out Type type, out string problem))
        {
            throw _file.Error(at, problem);
        }
        return (text[..colon], type);
    }

    /// <summary>
    /// The references of this reader are made here, so each has a well-formed id and is registered
    /// for the later check. A null wanted type with wantsComponent set means that any component
    /// will do; with wantsComponent false, no component type is asked for.
    /// </summary>
    private IdRef NewRef(string id, Type? type, string at, Type? wanted, bool wantsComponent)
    {
        if (!NodeReader.IsIdPath(id))
        {
            throw _file.Error(at, $"'#{id}' is not a valid reference; ids are letters, digits, '_' and '-', and '/' leads into a template instance");
        }
        var r = new IdRef(id, type, at) { Wanted = wanted, WantsComponent = wantsComponent };
        _scope.Use(r);
        return r;
    }

    public ContentTemplate ReadTemplateName(JsonElement e, string at)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // The length test refuses "@" with no name behind it.
        if (text == null || !text.StartsWith('@') || text.Length < 2)
        {
            throw Expected(at, "a template \"@Name\"", e);
        }
        return _library.LoadTemplate(text[1..], _file.Name, at);
    }

    private object ReadAsset(JsonElement e, Type t, string at)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        int colon = text?.IndexOf(':', StringComparison.Ordinal) ?? -1;
        // Splits at the first colon, so "a:b:c" is the kind "a" and the name "b:c". An empty kind
        // or name is refused, and so are '#' and '@': "#id:Type" would otherwise be looked up as
        // an asset of the kind "#id".
        if (text == null || colon <= 0 || colon == text.Length - 1 || text.StartsWith('#') || text.StartsWith('@'))
        {
            throw Expected(at, $"an asset \"kind:name\" for {t.Name} or null", e);
        }
        string kind = text[..colon];
        string name = text[(colon + 1)..];
        if (!_library.Assets.HasKind(kind))
        {
            throw _file.Error(at, $"no assets of the kind '{kind}' are known (asset \"{text}\")");
        }
        object asset;
        try
        {
            if (!_library.Assets.TryGet(kind, name, out asset))
            {
                IReadOnlyList<string> names = _library.Assets.NamesOf(kind);
                string some = names.Count == 0 ? "" : $" (known: {string.Join(", ", names.Take(12))}{(names.Count > 12 ? ", ..." : "")})";
                throw _file.Error(at, $"no asset \"{text}\"{some}");
            }
        }
        catch (Exception ex) when (ex is not ContentException and not OutOfMemoryException)
        {
            throw new ContentException(_file.Name, at, $"the asset \"{text}\" could not be made: {ex.Message}", ex);
        }
        if (!t.IsInstanceOfType(asset))
        {
            throw _file.Error(at, $"the asset \"{text}\" is a {asset.GetType().Name}, but the field wants a {t.Name}");
        }
        return asset;
    }

    // ---- events ----

    private EventValue ReadEvent(JsonElement e, Type eventType, string at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, "a list of calls such as [\"#id:Type.operation\"]", e);
        }
        // The type of value the event passes to its calls, or null for an event type that is not
        // generic. It decides later whether a call may leave out its argument.
        Type? valueType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        var bindings = new List<BindingPlan>();
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            bindings.Add(ReadBinding(item, valueType, ContentFile.Index(at, i)));
            i++;
        }
        return new EventValue(eventType, bindings.ToArray());
    }

    private static readonly string[] s_bindingProperties = { "call", "arg" };

    /// <summary>
    /// Accepts the bare text "#id:Type.operation" or an object with "call" and an optional "arg".
    /// callAt and argAt are kept apart so that an error points at the half that is wrong.
    /// </summary>
    private BindingPlan ReadBinding(JsonElement e, Type? valueType, string at)
    {
        JsonElement call = e;
        JsonElement? arg = null;
        string callAt = at;
        if (e.ValueKind == JsonValueKind.Object)
        {
            bool hasCall = false;
            foreach (JsonProperty p in _file.Properties(e, at, "a call", s_bindingProperties))
            {
                if (p.Name == "call")
                {
                    call = p.Value;
                    hasCall = true;
                }
                else
                {
                    arg = p.Value;
                }
            }
            if (!hasCall)
            {
                throw _file.Error(at, "a call needs \"call\": \"#id:Type.operation\"");
            }
            callAt = ContentFile.Join(at, "call");
        }
        string? text = call.ValueKind == JsonValueKind.String ? call.GetString() : null;
        // Cuts at the last dot, so earlier dots stay with the type name: "#door:Hinge.Open" gives
        // "door:Hinge" and "Open". A dot at index 1 means an empty id, as in "#.Open", and a dot
        // at the end means an empty operation.
        int dot = text?.LastIndexOf('.') ?? -1;
        if (text == null || !text.StartsWith('#') || dot <= 1 || dot == text.Length - 1)
        {
            throw Expected(callAt, "a call \"#id:Type.operation\" or \"#id.SetActive\"", call);
        }
        string operation = text[(dot + 1)..];
        (string id, Type? type) = SplitComponent(text[1..dot], callAt);
        string argAt = ContentFile.Join(at, "arg");
        if (type == null && EventBinding.ObjectOperations.Contains(operation))
        {
            // Only an object id can take an object operation; a component id is checked below by its type.
            IdRef target = NewRef(id, null, callAt, wanted: null, wantsComponent: false);
            Type argType = operation == "SetActive" ? typeof(bool) : typeof(string);
            // Without "arg" the event's own value has to serve, and here it must be of exactly the
            // argument's type: SetActive without "arg" fits an event that passes a bool.
            if (arg == null && valueType != argType)
            {
                throw _file.Error(callAt, $"{operation} needs an argument: {{ \"call\": \"{text}\", \"arg\": {(argType == typeof(bool) ? "true" : "\"Operation\"")} }}");
            }
            return new BindingPlan(target, false, operation, arg is JsonElement a ? Read(a, argType, argAt) : null);
        }
        if (type == null)
        {
            // "#id.operation": the id must name a component, whose type is known once the whole file is read.
            IdRef byId = NewRef(id, null, callAt, wanted: null, wantsComponent: true);
            var pending = new BindingPlan(byId, true, operation, null);
            // The list and the returned event plan hold the same binding object, so the argument
            // filled in later shows up in the plan.
            _bindingsById.Add((pending, arg, valueType, callAt, argAt));
            return pending;
        }
        IdRef component = NewRef(id, type, callAt, wanted: type, wantsComponent: true);
        return new BindingPlan(component, true, operation, ReadArgument(type, operation, arg, valueType, callAt, argAt));
    }

    /// <summary>
    /// Calls waiting for their component type. A JsonElement is a view into its JsonDocument, so
    /// the document must stay undisposed until CheckBindingsById has run.
    /// </summary>
    private readonly List<(BindingPlan Binding, JsonElement? Arg, Type? ValueType, string CallAt, string ArgAt)> _bindingsById = new();

    /// <summary>Checks the calls made through component ids; run after the file's references are checked.</summary>
    public void CheckBindingsById()
    {
        foreach ((BindingPlan binding, JsonElement? arg, Type? valueType, string callAt, string argAt) in _bindingsById)
        {
            // Both are filled by now: CheckReferences has set the target, and as these references
            // ask for a component without giving a type, it has refused any id that names an
            // object.
            Type type = binding.Target.Target!.OwnComponentType!;
            binding.Argument = ReadArgument(type, binding.Operation, arg, valueType, callAt, argAt);
        }
        // Emptied so that a further call does not read the same arguments again and register their
        // references twice.
        _bindingsById.Clear();
    }

    /// <summary>The literal argument of a call, checked against the operation's parameter.</summary>
    private ValuePlan? ReadArgument(Type type, string operation, JsonElement? arg, Type? valueType, string callAt, string argAt)
    {
        // May hold several overloads of the same name; the call is accepted as soon as one of them
        // fits.
        MethodInfo[] methods = MessageDispatch.Methods(type, operation);
        if (methods.Length == 0)
        {
            throw _file.Error(callAt, $"{type.Name} has no operation '{operation}'");
        }
        if (arg is JsonElement a)
        {
            ContentException? last = null;
            // Tries the overloads with one parameter in turn, and the first whose type accepts the
            // value wins. With overloads for int and string, "fast" fails on the int and is then
            // read as text. If all fail, the last error is thrown; if none has exactly one
            // parameter, the operation takes no argument.
            foreach (MethodInfo m in methods)
            {
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length != 1)
                {
                    continue;
                }
                try
                {
                    return Read(a, ps[0].ParameterType, argAt);
                }
                catch (ContentException ex)
                {
                    last = ex;
                }
            }
            throw last ?? _file.Error(argAt, $"{type.Name}.{operation} takes no argument");
        }
        foreach (MethodInfo m in methods)
        {
            ParameterInfo[] ps = m.GetParameters();
            // Without a literal, an overload fits if it has no parameter, has one with a default,
            // or can take the event's value. Numbers count as fitting each other, so an event
            // passing an int may call an operation that takes a float.
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].HasDefaultValue)
                || (ps.Length == 1 && valueType != null && (ps[0].ParameterType.IsAssignableFrom(valueType) || (IsNumberType(valueType) && IsNumberType(ps[0].ParameterType)))))
            {
                // Null here means that no literal was written, not that a null is passed; a
                // written null comes back as a ConstantValue.
                return null;
            }
        }
        string what = valueType == null ? "this event passes no value" : $"this event passes a {valueType.Name}";
        throw _file.Error(callAt, $"{type.Name}.{operation} needs an argument ({what}); write {{ \"call\": \"...\", \"arg\": value }}");
    }

    // ---- messages ----

    private ContentException Expected(string at, string what, JsonElement got) =>
        _file.Error(at, $"expected {what}, got {ContentFile.Describe(got)}");

    private ContentException Unsupported(Type t, string at) =>
        _file.Error(at, $"a setting of type {t.Name} cannot be written in a content file");

    private static string Describe(Type t) => t.Name;
}
