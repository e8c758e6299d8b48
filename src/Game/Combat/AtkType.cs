namespace Wildpath.Game.Combat;

/// <summary>Which attack and defence values a hit uses.</summary>
public enum AtkType
{
    Physic = 0,
    Magic = 1,
}
