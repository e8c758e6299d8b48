namespace Wildpath.Runtime.Navigation;

public enum NavPathStatus
{
    /// <summary>No destination asked for yet, or the path was reset.</summary>
    None,

    /// <summary>The path reaches the destination (or the walkable cell nearest it).</summary>
    Complete,

    /// <summary>No walk leads to the destination; the agent stands.</summary>
    Invalid,
}
