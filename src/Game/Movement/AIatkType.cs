namespace Wildpath.Game.Movement;

/// <summary>Whether each hit of a companion's combo starts with a short dash forward.</summary>
public enum AIatkType
{
    Immobile = 0,
    MeleeDash = 1,
}
