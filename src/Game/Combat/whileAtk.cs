namespace Wildpath.Game.Combat;

/// <summary>What the player may do while an attack or skill runs.</summary>
public enum whileAtk
{
    /// <summary>Loses control and is pushed forward by the melee dash.</summary>
    MeleeFwd = 0,

    /// <summary>Loses control and stands.</summary>
    Immobile = 1,

    /// <summary>Keeps control.</summary>
    WalkFree = 2,
}
