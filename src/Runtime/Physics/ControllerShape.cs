using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>A controller's upright capsule as the tree sees it: a held box (<see cref="HeldBoxShape"/>).</summary>
internal sealed class ControllerShape : HeldBoxShape
{
    public ControllerShape(CapsuleShape capsule, JVector offset)
        : base(capsule, offset, JMatrix.Identity)
    {
    }
}
