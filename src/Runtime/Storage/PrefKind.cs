namespace Wildpath.Runtime.Storage;

/// <summary>What a saved key holds. The numbers are stored in the file: never renumber them.</summary>
public enum PrefKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
