using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World;

/// <summary>
/// Moves its object back and forth along its own axes: one leg per <see cref="duration"/> seconds.
/// It moves in the physics steps, like the animals that ride it, and is drawn between them as they are,
/// so a rider neither lags behind nor shakes on it.
/// </summary>
public class UpDownObjectC : Component
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    /// <summary>Time spent in the current leg.</summary>
    public float wait;
    public float duration = 1f;

    protected override void BecameEnabled() => Game.Rendering.TrackSteps(Transform);

    protected override void BecameDisabled() => Game.Rendering.UntrackSteps(Transform);

    protected override void PhysicsTick()
    {
        float dt = Clock.Delta;
        Transform.LocalPosition += Vector3.Transform(new Vector3(moveX, moveY, moveZ) * dt, Transform.LocalRotation);
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0f;
        }
        else
        {
            wait += dt;
        }
    }
}
