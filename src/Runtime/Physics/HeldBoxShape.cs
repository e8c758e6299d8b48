using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A shape of something that moves by its transform (a controller's capsule, a flying trigger), as
/// the tree sees it. Its box is fattened and held while the shape stays inside, so a shape that moves
/// every step is moved in the tree only now and then; everything that reads the box (queries,
/// contacts, triggers) still tests the shape where it really is.
/// </summary>
internal class HeldBoxShape : TransformedShape
{
    /// <summary>How far a shape may wander inside its held box before the tree hears of it, at the least.</summary>
    public const float LeastMargin = 0.5f;

    /// <summary>The margin of the next box held; something fast takes a wider one, so it still leaves it only every few steps.</summary>
    public float Margin { get; set; } = LeastMargin;

    private JBoundingBox _held;
    private bool _holding;

    public HeldBoxShape(RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, in translation, in transformation)
    {
    }

    /// <summary>Holds a shape as it is placed on its body: an offset or turned shape keeps its placement.</summary>
    public static HeldBoxShape Around(RigidBodyShape shape) => shape is TransformedShape placed
        ? new HeldBoxShape(placed.OriginalShape, placed.Translation, placed.Transformation)
        : new HeldBoxShape(shape, JVector.Zero, JMatrix.Identity);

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

    /// <summary>True when the shape, with its body at a new pose, would still be inside the held box.</summary>
    public bool Holds(in JQuaternion orientation, in JVector position)
    {
        if (!_holding || RigidBody is null)
        {
            return false;
        }
        base.CalculateBoundingBox(in orientation, in position, out JBoundingBox tight);
        return Inside(tight, _held);
    }

    /// <summary>The shape's own box where its body now is, not the held one.</summary>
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

    /// <summary>The box of a shape as it stands, whether the tree holds a fattened one for it or not.</summary>
    public static JBoundingBox TightBoxOf(RigidBodyShape shape) => shape is HeldBoxShape held ? held.TightBox : shape.WorldBoundingBox;

    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;
}
