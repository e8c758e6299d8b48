namespace Wildpath.Game.Combat;

/// <summary>Element of a hit; the value is the slot of <see cref="StatusC.elementEffective"/>.</summary>
public enum Elementala
{
    Normal = 0,
    Fire = 1,
    Ice = 2,
    Earth = 3,
    Lightning = 4,
}
