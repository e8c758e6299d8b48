using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>A thrown thing that lives <see cref="lifeTime"/> seconds and is gone at its first collision.</summary>
public class Bullet : Component
{
    public float lifeTime = 3f;

    protected override void BeforeFirstFrame() => Game.Destroy(SceneObject, lifeTime);

    protected override void Collided(Collision collision) => Game.Destroy(SceneObject);
}
