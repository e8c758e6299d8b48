/*
 * A routine started before the first frame waits briefly, then has physics ignore the pair formed
 * by this object's collider and the main player's.
 */
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Events;

/// <summary>An object the player walks through (tall grass, a bead curtain).</summary>
public class IgnorePlayerCollisionC : Component
{
    public const float Delay = 0.2f;

    protected override void BeforeFirstFrame() => StartRoutine(IgnoreLater());

    private IEnumerator<Wait> IgnoreLater()
    {
        yield return Wait.Seconds(Delay);
        Collider? mine = GetComponent<Collider>();
        // Looked up once, after the delay: if mainPlayer is unset or destroyed by then, no pair is
        // ignored and nothing retries.
        Collider? player = GlobalConditionC.mainPlayer is { IsDestroyed: false } p ? p.GetComponent<Collider>() : null;
        if (mine != null && player != null)
        {
            Game.Physics.IgnoreCollision(player, mine);
        }
    }
}
