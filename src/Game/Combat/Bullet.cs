using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>A thrown thing that lives <see cref="lifeTime"/> seconds and is gone at its first collision.</summary>
public class Bullet : Component
{
    public float lifeTime = 3f;

    /// <summary>The pool that keeps this effect when its time is over; none for a plain copy.</summary>
    internal EffectPool? Pool { get; set; }

    // A pooled one's lifetime is kept by its pool, which switches it off rather than destroying it.
    protected override void BeforeFirstFrame()
    {
        if (Pool == null)
        {
            Game.Destroy(SceneObject, lifeTime);
        }
    }

    protected override void Collided(Collision collision) => Game.Destroy(SceneObject);
}
