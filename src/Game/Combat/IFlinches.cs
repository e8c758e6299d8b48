using System.Numerics;

namespace Wildpath.Game.Combat;

/// <summary>
/// A character that reels from a hit (the animal, a monster, a companion). A carrier calls it directly:
/// a message by name would box the direction and go through reflection for every hit.
/// </summary>
public interface IFlinches
{
    /// <summary>Reels away along <paramref name="dir"/> (zero when the hit came from inside).</summary>
    void Flinch(Vector3 dir);
}
