namespace Wildpath.Game.Combat;

/// <summary>Hidden abilities of a character.</summary>
[Serializable]
public class HiddenStat
{
    public bool doubleJump;

    /// <summary>Percentage of melee damage returned to the player as hit points.</summary>
    public int drainTouch;

    /// <summary>Percentage chance of guarding any hit.</summary>
    public int autoGuard;

    /// <summary>Percentage taken off every skill's mana cost.</summary>
    public int mpReduce;
}
