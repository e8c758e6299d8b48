using System.Collections;
using System.Reflection;
using Wildpath.Runtime.Events;

namespace Wildpath.Runtime.Content;

/// <summary>
/// A checked field value waiting to be made. Values that point at objects of the file are made only
/// once the whole file is built (<see cref="NeedsObjects"/>); the rest as soon as their object is.
/// </summary>
internal abstract class ValuePlan
{
    public virtual bool NeedsObjects => false;

    /// <summary>Makes the value; <paramref name="current"/> is what the field holds now (records merge into it).</summary>
    public abstract object? Make(object? current);
}

/// <summary>A number, text, vector, colour, enum member, template, asset or null.</summary>
internal sealed class ConstantValue : ValuePlan
{
    public ConstantValue(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public override object? Make(object? current) => Value;
}

internal sealed class ArrayValue : ValuePlan
{
    private readonly Type _elementType;
    private readonly ValuePlan[] _items;

    public ArrayValue(Type elementType, ValuePlan[] items)
    {
        _elementType = elementType;
        _items = items;
        NeedsObjects = items.Any(i => i.NeedsObjects);
    }

    public override bool NeedsObjects { get; }

    public override object? Make(object? current)
    {
        var array = Array.CreateInstance(_elementType, _items.Length);
        for (int i = 0; i < _items.Length; i++)
        {
            array.SetValue(_items[i].Make(null), i);
        }
        return array;
    }
}

internal sealed class ListValue : ValuePlan
{
    private readonly Type _listType;
    private readonly ValuePlan[] _items;

    public ListValue(Type listType, ValuePlan[] items)
    {
        _listType = listType;
        _items = items;
        NeedsObjects = items.Any(i => i.NeedsObjects);
    }

    public override bool NeedsObjects { get; }

    public override object? Make(object? current)
    {
        var list = (IList)Activator.CreateInstance(_listType)!;
        foreach (ValuePlan item in _items)
        {
            list.Add(item.Make(null));
        }
        return list;
    }
}

/// <summary>A [Serializable] class or a struct written as an object of its fields; unwritten fields keep their value.</summary>
internal sealed class RecordValue : ValuePlan
{
    private readonly Type _type;
    private readonly (FieldInfo Field, ValuePlan Value)[] _fields;

    public RecordValue(Type type, (FieldInfo, ValuePlan)[] fields)
    {
        _type = type;
        _fields = fields;
        NeedsObjects = fields.Any(f => f.Item2.NeedsObjects);
    }

    public override bool NeedsObjects { get; }

    public override object? Make(object? current)
    {
        // A struct arrives boxed (a copy), a class is the field's own instance: both may be filled in place.
        object record = current != null && current.GetType() == _type ? current : Activator.CreateInstance(_type)!;
        foreach ((FieldInfo field, ValuePlan value) in _fields)
        {
            field.SetValue(record, value.Make(field.GetValue(record)));
        }
        return record;
    }
}

/// <summary>"#id" for an object or a Transform field.</summary>
internal sealed class ObjectRefValue : ValuePlan
{
    private readonly IdRef _ref;
    private readonly bool _transform;

    public ObjectRefValue(IdRef reference, bool transform)
    {
        _ref = reference;
        _transform = transform;
    }

    public override bool NeedsObjects => true;

    public override object? Make(object? current)
    {
        var o = _ref.Target!.ResolveObject();
        return _transform ? o.Transform : o;
    }
}

/// <summary>"#id:Type" (or the id of a component) for a component field.</summary>
internal sealed class ComponentRefValue : ValuePlan
{
    private readonly IdRef _ref;

    public ComponentRefValue(IdRef reference)
    {
        _ref = reference;
    }

    public override bool NeedsObjects => true;

    public override object? Make(object? current) => _ref.Target!.ResolveComponent(_ref.ComponentType);
}

/// <summary>One scene binding of an event: the target, the operation and an optional literal argument.</summary>
internal sealed class BindingPlan
{
    public BindingPlan(IdRef target, bool targetsComponent, string operation, ValuePlan? argument)
    {
        Target = target;
        TargetsComponent = targetsComponent;
        Operation = operation;
        Argument = argument;
    }

    public IdRef Target { get; }
    public bool TargetsComponent { get; }
    public string Operation { get; }
    public ValuePlan? Argument { get; set; }

    public EventBinding Make()
    {
        object target = TargetsComponent ? Target.Target!.ResolveComponent(Target.ComponentType) : Target.Target!.ResolveObject();
        return new EventBinding(target, Operation, Argument != null, Argument?.Make(null));
    }
}

/// <summary>A GameEvent's bindings; they replace the ones the event had.</summary>
internal sealed class EventValue : ValuePlan
{
    private readonly Type _eventType;
    private readonly BindingPlan[] _bindings;

    public EventValue(Type eventType, BindingPlan[] bindings)
    {
        _eventType = eventType;
        _bindings = bindings;
    }

    public override bool NeedsObjects => _bindings.Length > 0;

    public override object? Make(object? current)
    {
        var e = current as GameEventBase ?? (GameEventBase)Activator.CreateInstance(_eventType)!;
        e.Bindings.Clear();
        foreach (BindingPlan b in _bindings)
        {
            e.Bindings.Add(b.Make());
        }
        return e;
    }
}
