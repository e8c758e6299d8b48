using System.Reflection;

namespace Wildpath.Runtime.Content;

/// <summary>
/// The building of one checked file. Fields pointing at objects of the file wait until every object
/// exists, then are set in the order they were written.
/// </summary>
internal sealed class BuildContext
{
    private readonly List<(object Owner, FieldPlan Field)> _waiting = new();

    public void Set(object owner, FieldPlan field)
    {
        if (field.Value.NeedsObjects)
        {
            _waiting.Add((owner, field));
        }
        else
        {
            field.Apply(owner);
        }
    }

    /// <summary>Sets the fields that waited for the objects; call once the last root is built.</summary>
    public void Finish()
    {
        foreach ((object owner, FieldPlan field) in _waiting)
        {
            field.Apply(owner);
        }
        _waiting.Clear();
    }
}

internal sealed class FieldPlan
{
    public FieldPlan(FieldInfo field, ValuePlan value)
    {
        Field = field;
        Value = value;
    }

    public FieldInfo Field { get; }

    public ValuePlan Value { get; }

    public void Apply(object owner) => Field.SetValue(owner, Value.Make(Field.GetValue(owner)));
}
