namespace Wildpath.Runtime.Content;

/// <summary>
/// A "#id" or "#id:Type" written in a file. It is checked once the whole file is read (ids may be
/// written after their use) and resolved once the whole file is built.
/// </summary>
internal sealed class IdRef
{
    public IdRef(string id, Type? componentType, string location)
    {
        Id = id;
        ComponentType = componentType;
        Location = location;
    }

    public string Id { get; }

    /// <summary>The type after ':' when written.</summary>
    public Type? ComponentType { get; }

    public string Location { get; }

    /// <summary>What a field or binding expects: an object, or a component assignable to this type.</summary>
    public Type? Wanted { get; init; }

    public bool WantsComponent { get; init; }

    public IdTarget? Target { get; set; }

    public override string ToString() => ComponentType == null ? "#" + Id : $"#{Id}:{ComponentType.Name}";
}
