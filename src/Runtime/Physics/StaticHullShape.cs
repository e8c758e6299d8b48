using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// The convex hull of a static collider's corners (a rock): the same support points as the library's
/// point cloud, without its mass and inertia, which a shape that never moves does not use and which
/// the library works out by tessellating a sphere for every rock of a level as it opens.
/// </summary>
internal sealed class StaticHullShape : RigidBodyShape
{
    private readonly JVector[] _corners;
    private readonly JVector _center;

    private StaticHullShape(JVector[] corners)
    {
        _corners = corners;
        JVector sum = JVector.Zero;
        foreach (JVector c in corners)
        {
            sum += c;
        }
        _center = sum * (1f / corners.Length);
    }

    /// <summary>The hull, or null when the corners hold no volume (all on one plane, line or point).</summary>
    public static StaticHullShape? Of(JVector[] corners) => HasVolume(corners) ? new StaticHullShape(corners) : null;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector[] corners = _corners;
        int best = 0;
        float most = JVector.Dot(corners[0], direction);
        for (int i = 1; i < corners.Length; i++)
        {
            float d = JVector.Dot(corners[i], direction);
            if (d > most)
            {
                most = d;
                best = i;
            }
        }
        result = corners[best];
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // A static shape: its body never reads these, so the box around the corners stands in.
        JVector min = _corners[0], max = _corners[0];
        foreach (JVector c in _corners)
        {
            min = JVector.Min(min, c);
            max = JVector.Max(max, c);
        }
        JVector size = max - min;
        mass = Math.Max(size.X * size.Y * size.Z, 1e-6f);
        float k = mass / 12f;
        inertia = new JSymmetricMatrix(
            k * (size.Y * size.Y + size.Z * size.Z), 0f, 0f,
            k * (size.X * size.X + size.Z * size.Z), 0f,
            k * (size.X * size.X + size.Y * size.Y));
        com = _center;
    }

    // Volume needs four corners off one plane: a first corner, a second apart from it, a third off
    // their line and a fourth off their plane (tolerances relative to the corners' spread).
    private static bool HasVolume(JVector[] corners)
    {
        if (corners.Length < 4)
        {
            return false;
        }
        JVector a = corners[0];
        float spread = 0f;
        foreach (JVector c in corners)
        {
            spread = Math.Max(spread, (c - a).LengthSquared());
        }
        if (!(spread > 1e-12f))
        {
            return false;
        }
        float eps = 1e-6f * spread;
        JVector b = Farthest(corners, c => (c - a).LengthSquared());
        JVector ab = b - a;
        JVector c3 = Farthest(corners, c => JVector.Cross(ab, c - a).LengthSquared());
        JVector normal = JVector.Cross(ab, c3 - a);
        if (!(normal.LengthSquared() > eps * eps))
        {
            return false;
        }
        JVector d = Farthest(corners, c => MathF.Abs(JVector.Dot(normal, c - a)));
        return MathF.Abs(JVector.Dot(normal, d - a)) > eps * MathF.Sqrt(spread);
    }

    private static JVector Farthest(JVector[] corners, Func<JVector, float> measure)
    {
        JVector best = corners[0];
        float most = float.NegativeInfinity;
        foreach (JVector c in corners)
        {
            float m = measure(c);
            if (m > most)
            {
                most = m;
                best = c;
            }
        }
        return best;
    }
}
