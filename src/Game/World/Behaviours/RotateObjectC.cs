using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Turns its object steadily about its own axes, in degrees a second (a windmill, a glowing ring).</summary>
public class RotateObjectC : Component
{
    public float rotateX;
    public float rotateY = 5f;
    public float rotateZ;

    protected override void Tick() => Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * Clock.Delta);
}
