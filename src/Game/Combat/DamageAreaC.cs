using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>A hazard of the level (thorns, embers): it hurts the player each time he steps in.</summary>
public class DamageAreaC : Component
{
    public int damage = 50;

    protected override void VolumeEntered(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            other.SceneObject.GetComponent<StatusC>()?.OnDamage(damage, (int)Elementala.Normal);
        }
    }
}
