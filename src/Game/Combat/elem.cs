namespace Wildpath.Game.Combat;

/// <summary>How much of one element's damage a character takes, in percent.</summary>
[Serializable]
public class elem
{
    public string elementName = "";
    public int effective = 100;
}
