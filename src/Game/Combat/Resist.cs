namespace Wildpath.Game.Combat;

/// <summary>Resistances to the abnormal conditions.</summary>
[Serializable]
public class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;
}
