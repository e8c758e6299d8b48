using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>
/// Something the player must not touch (thin ice, a trap): entering it loses the level. The level's
/// outcome is decided once, so touching it again, or after a win, changes nothing.
/// </summary>
public class AvoidObject : Component
{
    /// <summary>What the failure panel says; "" keeps the panel's own words.</summary>
    public string failReason = FailReasons.Trap;

    protected override void VolumeEntered(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player))
        {
            LevelManager.Find(Game)?.FailedBecause(failReason);
        }
    }
}
