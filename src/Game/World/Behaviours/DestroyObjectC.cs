using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Removes its object <see cref="duration"/> seconds after its first frame (a puff of dust).</summary>
public class DestroyObjectC : Component
{
    public float duration = 1.5f;

    protected override void BeforeFirstFrame() => Destroy(SceneObject, duration);
}
