namespace Wildpath.Runtime.Scenes;

/// <summary>
/// An array setting that needs an entry for every entry of another array setting of the same component
/// (a price for every item icon). The content check refuses a shorter one when a file writes both in
/// the same place, naming the field and both lengths.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CoversAttribute : Attribute
{
    public CoversAttribute(string otherField)
    {
        OtherField = otherField;
    }

    /// <summary>The setting's name (as content writes it) whose entries this one must cover.</summary>
    public string OtherField { get; }
}
