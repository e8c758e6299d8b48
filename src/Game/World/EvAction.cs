namespace Wildpath.Game.World;

/// <summary>What a <see cref="GlobalConditionC"/> does with its target once its condition holds.</summary>
public enum EvAction
{
    Spawn,
    Enable,
    Delete,
    None,
}
