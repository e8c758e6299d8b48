using System.Numerics;

namespace Wildpath.Runtime.Physics;

// Exact sweeps and closest points of a capsule against the other solids, so that controllers never
// need the library's general sweep (iterative, about 30 us a hit) or its penetration search.
internal static partial class CapsuleSweep
{
    /// <summary>Closer than this to a solid's surface at the start counts as overlapping it.</summary>
    public const float Overlap = 1e-4f;

    /// <summary>
    /// First contact of the capsule (sphere centres <paramref name="a"/> and <paramref name="b"/>, radius
    /// <paramref name="r"/>) moving along the unit <paramref name="d"/> with a solid. The normal points from
    /// the solid towards the capsule; the point is on the solid's surface.
    /// </summary>
    public static bool Solid(Vector3 a, Vector3 b, float r, Vector3 d, float maxDistance, in ConvexSolid solid,
        out float distance, out Vector3 point, out Vector3 normal, out bool inside)
    {
        switch (solid.Kind)
        {
            case SolidKind.Triangle:
                return Triangle(a, b, r, d, maxDistance, solid.P0, solid.P1, solid.P2, out distance, out point, out normal, out inside);
            case SolidKind.Capsule:
                return Capsule(a, b, r, d, maxDistance, solid.P0, solid.P1, solid.Radius, out distance, out point, out normal, out inside);
            case SolidKind.Box:
                return Box(a, b, r, d, maxDistance, solid, out distance, out point, out normal, out inside);
            default:
                throw new ArgumentException("no exact sweep for this shape", nameof(solid));
        }
    }

    /// <summary>Shortest distance from a segment to a solid's core (its surface less its radius), with the closest points.</summary>
    public static float Closest(Vector3 a, Vector3 b, in ConvexSolid solid, out Vector3 onSegment, out Vector3 onSolid)
    {
        switch (solid.Kind)
        {
            case SolidKind.Triangle:
                return SegmentTriangleDistance(a, b, solid.P0, solid.P1, solid.P2, out onSegment, out onSolid);
            case SolidKind.Capsule:
                SegmentSegment(a, b, solid.P0, solid.P1, out onSegment, out onSolid);
                return Vector3.Distance(onSegment, onSolid);
            case SolidKind.Box:
            {
                float gap = SegmentBoxDistance(solid.ToLocal(a), solid.ToLocal(b), solid.P1, out Vector3 s, out Vector3 o);
                onSegment = solid.ToWorld(s);
                onSolid = solid.ToWorld(o);
                return gap;
            }
            default:
                throw new ArgumentException("no closest points for this shape", nameof(solid));
        }
    }

    /// <summary>Against a capsule p-q of a radius (a sphere when p equals q): a segment against a segment grown by both radii.</summary>
    public static bool Capsule(Vector3 a, Vector3 b, float r, Vector3 d, float maxDistance, Vector3 p, Vector3 q, float radius,
        out float distance, out Vector3 point, out Vector3 normal, out bool inside)
    {
        float reach = r + radius;
        SegmentSegment(a, b, p, q, out Vector3 onSelf, out Vector3 onOther);
        float startGap = Vector3.Distance(onSelf, onOther);
        if (startGap < reach - Overlap)
        {
            inside = true;
            distance = 0f;
            normal = Direction(onSelf - onOther, -d);
            point = onOther + normal * radius;
            return true;
        }
        inside = false;
        distance = maxDistance;
        point = normal = default;
        if (startGap > reach + maxDistance)
        {
            return false;
        }
        float best = maxDistance;
        Vector3 unused = default;
        bool segment = Vector3.DistanceSquared(p, q) > Epsilon;
        // The capsule's end spheres against the other's side and ends.
        bool found = RaySphere(a, d, p, reach, ref best, ref unused);
        found |= RaySphere(b, d, p, reach, ref best, ref unused);
        // The other's ends against the capsule's side.
        found |= CornerAgainstSide(p, a, b, reach, d, ref best, ref unused);
        if (segment)
        {
            found |= RaySphere(a, d, q, reach, ref best, ref unused);
            found |= RaySphere(b, d, q, reach, ref best, ref unused);
            found |= RayCylinder(a, d, p, q, reach, ref best, ref unused, edgePoint: false);
            found |= RayCylinder(b, d, p, q, reach, ref best, ref unused, edgePoint: false);
            found |= CornerAgainstSide(q, a, b, reach, d, ref best, ref unused);
            // Side against side.
            found |= EdgeAgainstSide(p, q, a, b, reach, d, ref best, ref unused);
        }
        if (!found)
        {
            return false;
        }
        distance = best;
        SegmentSegment(a + d * best, b + d * best, p, q, out onSelf, out onOther);
        normal = Direction(onSelf - onOther, -d);
        point = onOther + normal * radius;
        return true;
    }

    /// <summary>
    /// Against a box: in its own frame, only the faces turned against the motion can be met first (a face
    /// met edge-on is met on an edge of one of those), so those are swept as triangles.
    /// </summary>
    public static bool Box(Vector3 a, Vector3 b, float r, Vector3 d, float maxDistance, in ConvexSolid box,
        out float distance, out Vector3 point, out Vector3 normal, out bool inside)
    {
        inside = false;
        distance = maxDistance;
        point = normal = default;
        Vector3 half = box.P1;
        Vector3 la = box.ToLocal(a), lb = box.ToLocal(b), ld = box.ToLocalDirection(d);
        Vector3 travel = ld * maxDistance;
        Vector3 grow = new(r);
        Vector3 low = Vector3.Min(Vector3.Min(la, lb), Vector3.Min(la + travel, lb + travel)) - grow;
        Vector3 high = Vector3.Max(Vector3.Max(la, lb), Vector3.Max(la + travel, lb + travel)) + grow;
        if (low.X > half.X || low.Y > half.Y || low.Z > half.Z || high.X < -half.X || high.Y < -half.Y || high.Z < -half.Z)
        {
            return false;
        }
        float startGap = SegmentBoxDistance(la, lb, half, out Vector3 onSelf, out Vector3 onBox);
        if (startGap < r - Overlap)
        {
            inside = true;
            distance = 0f;
            normal = box.ToWorldDirection(Direction(onSelf - onBox, -ld));
            point = box.ToWorld(onBox);
            return true;
        }
        if (startGap > r + maxDistance)
        {
            return false;
        }
        float best = maxDistance;
        bool found = false;
        Vector3 localPoint = default, localNormal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float towards = axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z;
            if (Math.Abs(towards) < Epsilon)
            {
                continue;
            }
            // Moving towards +axis meets the face at -axis, and the other way round.
            float side = towards > 0f ? -1f : 1f;
            Face(axis, side, half, out Vector3 c0, out Vector3 c1, out Vector3 c2, out Vector3 c3);
            if (Triangle(la, lb, r, ld, best, c0, c1, c2, out float t, out Vector3 pt, out Vector3 n, out _, checkStart: false) && t <= best)
            {
                best = t;
                localPoint = pt;
                localNormal = n;
                found = true;
            }
            if (Triangle(la, lb, r, ld, best, c0, c2, c3, out t, out pt, out n, out _, checkStart: false) && t <= best)
            {
                best = t;
                localPoint = pt;
                localNormal = n;
                found = true;
            }
        }
        if (!found)
        {
            return false;
        }
        distance = best;
        point = box.ToWorld(localPoint);
        normal = box.ToWorldDirection(localNormal);
        return true;
    }

    /// <summary>The corners, in order round the rim, of a box's face across one axis on one side.</summary>
    private static void Face(int axis, float side, Vector3 half, out Vector3 c0, out Vector3 c1, out Vector3 c2, out Vector3 c3)
    {
        switch (axis)
        {
            case 0:
            {
                float x = side * half.X;
                c0 = new Vector3(x, half.Y, half.Z);
                c1 = new Vector3(x, half.Y, -half.Z);
                c2 = new Vector3(x, -half.Y, -half.Z);
                c3 = new Vector3(x, -half.Y, half.Z);
                return;
            }
            case 1:
            {
                float y = side * half.Y;
                c0 = new Vector3(half.X, y, half.Z);
                c1 = new Vector3(half.X, y, -half.Z);
                c2 = new Vector3(-half.X, y, -half.Z);
                c3 = new Vector3(-half.X, y, half.Z);
                return;
            }
            default:
            {
                float z = side * half.Z;
                c0 = new Vector3(half.X, half.Y, z);
                c1 = new Vector3(half.X, -half.Y, z);
                c2 = new Vector3(-half.X, -half.Y, z);
                c3 = new Vector3(-half.X, half.Y, z);
                return;
            }
        }
    }

    /// <summary>
    /// Shortest distance from a segment to a box centred at the origin along its own axes. The distance from
    /// a point moving along the segment to the box is convex, so a golden-section search finds its least value.
    /// </summary>
    internal static float SegmentBoxDistance(Vector3 a, Vector3 b, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        const float ratio = 0.618034f;
        Vector3 ab = b - a;
        float lo = 0f, hi = 1f;
        float s1 = hi - ratio, s2 = lo + ratio;
        float f1 = BoxGap(a + ab * s1, half), f2 = BoxGap(a + ab * s2, half);
        if (ab.LengthSquared() > Epsilon)
        {
            for (int i = 0; i < 32; i++)
            {
                if (f1 <= f2)
                {
                    hi = s2;
                    s2 = s1;
                    f2 = f1;
                    s1 = hi - ratio * (hi - lo);
                    f1 = BoxGap(a + ab * s1, half);
                }
                else
                {
                    lo = s1;
                    s1 = s2;
                    f1 = f2;
                    s2 = lo + ratio * (hi - lo);
                    f2 = BoxGap(a + ab * s2, half);
                }
            }
        }
        float s = 0.5f * (lo + hi);
        // The search never looks at the very ends, where the least value often lies.
        float best = BoxGap(a + ab * s, half), fa = BoxGap(a, half), fb = BoxGap(b, half);
        if (fa <= best)
        {
            best = fa;
            s = 0f;
        }
        if (fb < best)
        {
            s = 1f;
        }
        onSegment = a + ab * s;
        onBox = Vector3.Clamp(onSegment, -half, half);
        return Vector3.Distance(onSegment, onBox);
    }

    private static float BoxGap(Vector3 x, Vector3 half) => Vector3.DistanceSquared(x, Vector3.Clamp(x, -half, half));

    private static Vector3 Direction(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Normalize(fallback);
    }
}
