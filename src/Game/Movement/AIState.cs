namespace Wildpath.Game.Movement;

/// <summary>What a monster is doing; stored as an int in content and saves.</summary>
public enum AIState
{
    /// <summary>Chasing its target.</summary>
    Moving = 0,

    /// <summary>In reach, between attacks.</summary>
    Pausing = 1,

    Idle = 2,

    /// <summary>Kept for content that names it; the monster does nothing in it.</summary>
    Patrol = 3,
}
