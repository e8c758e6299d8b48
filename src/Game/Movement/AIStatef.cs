namespace Wildpath.Game.Movement;

/// <summary>What a companion is doing; stored as an int in content.</summary>
public enum AIStatef
{
    /// <summary>Walking to its target.</summary>
    Moving = 0,

    /// <summary>In reach of its target, fighting.</summary>
    Pausing = 1,

    /// <summary>Kept for content that names it; the companion does nothing in it.</summary>
    Escape = 2,

    /// <summary>Near the master, looking for enemies.</summary>
    Idle = 3,

    FollowMaster = 4,
}
