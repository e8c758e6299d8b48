using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>Moves its camera after a target across the ground, a tenth of the way each physics step, at its own height.</summary>
public class CameraFollow : Component
{
    public SceneObject? target;
    public float ZOffset;

    protected override void PhysicsTick()
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        Vector3 here = Transform.Position;
        Vector3 goal = new(target.Transform.Position.X, here.Y, target.Transform.Position.Z + ZOffset);
        Transform.Position = here + 0.1f * (goal - here);
    }
}
