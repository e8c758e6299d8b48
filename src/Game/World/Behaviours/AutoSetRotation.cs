using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Sets its object's world rotation once, before the first frame.</summary>
public class AutoSetRotation : Component
{
    public Vector3 rotationSet;

    protected override void BeforeFirstFrame() => Transform.Rotation = Angles.Euler(rotationSet);
}
