using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>One prize: its amount, the word shown with it and its picture.</summary>
[Serializable]
public class Reward
{
    public string unit = "";
    public int reward;
    public Sprite? sprite;

    public override string ToString() => reward >= 1 ? $"{reward} {unit}" : unit;
}
