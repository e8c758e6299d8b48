using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A controller's capsule as the tree sees it. Its box is fattened and held while the capsule stays
/// inside, so a controller that moves every frame is moved in the tree only now and then; everything
/// that reads the box (queries, contacts, triggers) still tests the capsule where it really is.
/// </summary>
internal sealed class ControllerShape : TransformedShape
{
    /// <summary>How far the capsule may wander inside its held box before the tree hears of it.</summary>
    public const float Margin = 0.5f;

    private JBoundingBox _held;
    private bool _holding;

    public ControllerShape(CapsuleShape capsule, JVector offset)
        : base(capsule, offset)
    {
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out JBoundingBox tight);
        if (!_holding || !Inside(tight, _held))
        {
            var margin = new JVector(Margin, Margin, Margin);
            _held = new JBoundingBox(tight.Min - margin, tight.Max + margin);
            _holding = true;
        }
        box = _held;
    }

    /// <summary>True when the capsule, with its body at a new position, would still be inside the held box.</summary>
    public bool Holds(in JVector position)
    {
        if (!_holding || RigidBody is null)
        {
            return false;
        }
        JQuaternion orientation = RigidBody.Orientation;
        base.CalculateBoundingBox(in orientation, in position, out JBoundingBox tight);
        return Inside(tight, _held);
    }

    /// <summary>The capsule's own box, not the held one.</summary>
    public JBoundingBox TightBox
    {
        get
        {
            if (RigidBody is null)
            {
                return WorldBoundingBox;
            }
            JQuaternion orientation = RigidBody.Orientation;
            JVector position = RigidBody.Position;
            base.CalculateBoundingBox(in orientation, in position, out JBoundingBox tight);
            return tight;
        }
    }

    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;
}
