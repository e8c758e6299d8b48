using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>Area explosion of a damage carrier.</summary>
[Serializable]
public class BombHit
{
    public bool enable;
    public Template? bombEffect;
    public float bombRadius = 20f;
}
