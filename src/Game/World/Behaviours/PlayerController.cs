using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Kept for the scenes that carry it: it probes ahead and uses nothing of what it finds.</summary>
public class PlayerController : Component
{
    public Animator? animator;
    public float MaxRay;
    public Vector3 offset;
    public Vector3 startP;

    protected override void BeforeFirstFrame() => startP = Transform.Position + offset;

    protected override void Tick()
    {
        if (MaxRay > 0f)
        {
            Game.Physics.Raycast(startP, Transform.Forward, MaxRay);
        }
    }
}
