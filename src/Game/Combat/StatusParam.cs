namespace Wildpath.Game.Combat;

/// <summary>A character's values at one level, for scaling a pet between its first and its top level.</summary>
[Serializable]
public class StatusParam
{
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int maxHealth;
    public int maxMana;
}
