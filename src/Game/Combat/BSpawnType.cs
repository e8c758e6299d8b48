namespace Wildpath.Game.Combat;

/// <summary>Where a skill's carrier appears.</summary>
public enum BSpawnType
{
    /// <summary>At the attack point, turned as it is.</summary>
    FromPlayer = 0,

    /// <summary>At the aimed point on the ground, turned as the player is.</summary>
    AtMouse = 1,
}
