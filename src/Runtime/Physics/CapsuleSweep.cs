using System.Numerics;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// Exact first contact of a moving capsule with a triangle. A capsule is a segment grown by a radius, so
/// the first contact is one of: an end sphere against the triangle (face, edge or corner), a corner
/// against the segment's middle, or an edge against the segment's middle. Much cheaper than the
/// library's general sweep, which iterates towards the contact for every triangle it meets.
/// </summary>
internal static partial class CapsuleSweep
{
    private const float Epsilon = 1e-7f;

    /// <summary>
    /// The capsule's sphere centres are <paramref name="a"/> and <paramref name="b"/>; it moves along the
    /// unit <paramref name="d"/> at most <paramref name="maxDistance"/>. Inside means it overlaps at the start;
    /// a caller that already knows it does not (the faces of a box) passes false for <paramref name="checkStart"/>.
    /// </summary>
    public static bool Triangle(Vector3 a, Vector3 b, float r, Vector3 d, float maxDistance, Vector3 p0, Vector3 p1, Vector3 p2,
        out float distance, out Vector3 point, out Vector3 normal, out bool inside, bool checkStart = true)
    {
        inside = false;
        normal = default;
        point = default;
        distance = maxDistance;
        // Most triangles near the capsule are out of reach of its whole path: all of it stays on one side of their plane.
        Vector3 plane = Vector3.Cross(p1 - p0, p2 - p0);
        float area = plane.Length();
        if (area > Epsilon)
        {
            plane /= area;
            float sa = Vector3.Dot(a - p0, plane), sb = Vector3.Dot(b - p0, plane);
            Vector3 move = d * maxDistance;
            float ea = sa + Vector3.Dot(move, plane), eb = sb + Vector3.Dot(move, plane);
            if ((sa > r && sb > r && ea > r && eb > r) || (sa < -r && sb < -r && ea < -r && eb < -r))
            {
                return false;
            }
            // Overlapping at the start is only possible when the segment comes within reach of the plane.
            if (checkStart && (Math.Min(Math.Abs(sa), Math.Abs(sb)) <= r || sa * sb <= 0f))
            {
                float startGap = SegmentTriangleDistance(a, b, p0, p1, p2, out Vector3 onSegment, out Vector3 onTriangle);
                if (startGap < r - Overlap)
                {
                    inside = true;
                    distance = 0f;
                    point = onTriangle;
                    normal = SafeNormal(onSegment - onTriangle, p0, p1, p2, onSegment);
                    return true;
                }
            }
        }
        float best = maxDistance;
        bool found = false;
        Vector3 axis = b - a;
        float along = axis.LengthSquared() > Epsilon ? Vector3.Dot(d, Vector3.Normalize(axis)) : 0f;
        if (along < -0.99999f)
        {
            // Moving along its own axis, only the leading end can meet anything first.
            found = Sphere(a, r, d, ref best, ref point, p0, p1, p2);
        }
        else if (along > 0.99999f)
        {
            found = Sphere(b, r, d, ref best, ref point, p0, p1, p2);
        }
        else
        {
            found |= Sphere(a, r, d, ref best, ref point, p0, p1, p2);
            found |= Sphere(b, r, d, ref best, ref point, p0, p1, p2);
            // Corners of the triangle against the side of the capsule.
            found |= CornerAgainstSide(p0, a, b, r, d, ref best, ref point);
            found |= CornerAgainstSide(p1, a, b, r, d, ref best, ref point);
            found |= CornerAgainstSide(p2, a, b, r, d, ref best, ref point);
            // Edges of the triangle against the side of the capsule.
            found |= EdgeAgainstSide(p0, p1, a, b, r, d, ref best, ref point);
            found |= EdgeAgainstSide(p1, p2, a, b, r, d, ref best, ref point);
            found |= EdgeAgainstSide(p2, p0, a, b, r, d, ref best, ref point);
        }
        distance = best;
        if (found)
        {
            Vector3 nearest = ClosestOnSegment(a + d * best, b + d * best, point);
            normal = SafeNormal(nearest - point, p0, p1, p2, nearest);
        }
        return found;
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 towards)
    {
        if (v.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(v);
        }
        Vector3 n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        return Vector3.Dot(towards - p0, n) >= 0f ? n : -n;
    }

    /// <summary>A sphere moving against the triangle: its face, then its edges, then its corners.</summary>
    private static bool Sphere(Vector3 c, float r, Vector3 d, ref float best, ref Vector3 point, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        bool found = false;
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        float area = n.Length();
        if (area > Epsilon)
        {
            n /= area;
            // The inside test needs the winding's own normal; the sphere may come from either side.
            Vector3 winding = n;
            float s = Vector3.Dot(c - p0, n);
            if (s < 0f)
            {
                n = -n;
                s = -s;
            }
            float approach = Vector3.Dot(d, n);
            if (approach < -Epsilon)
            {
                // Already touching (closer than the overlap allowance) counts as a contact at once.
                float t = Math.Max(0f, (s - r) / -approach);
                if (t <= best)
                {
                    Vector3 contact = c + d * t - n * r;
                    if (InsideTriangle(contact, p0, p1, p2, winding))
                    {
                        best = t;
                        point = contact;
                        found = true;
                    }
                }
            }
        }
        found |= RayCylinder(c, d, p0, p1, r, ref best, ref point, edgePoint: true);
        found |= RayCylinder(c, d, p1, p2, r, ref best, ref point, edgePoint: true);
        found |= RayCylinder(c, d, p2, p0, r, ref best, ref point, edgePoint: true);
        found |= RaySphere(c, d, p0, r, ref best, ref point);
        found |= RaySphere(c, d, p1, r, ref best, ref point);
        found |= RaySphere(c, d, p2, r, ref best, ref point);
        return found;
    }

    /// <summary>A corner meets the capsule's middle: a ray from the corner, against the motion, into the cylinder around the axis.</summary>
    private static bool CornerAgainstSide(Vector3 corner, Vector3 a, Vector3 b, float r, Vector3 d, ref float best, ref Vector3 point)
    {
        Vector3 unused = default;
        float t = best;
        if (RayCylinder(corner, -d, a, b, r, ref t, ref unused, edgePoint: false))
        {
            best = t;
            point = corner;
            return true;
        }
        return false;
    }

    /// <summary>An edge meets the capsule's middle: the two lines come within the radius along their common perpendicular.</summary>
    private static bool EdgeAgainstSide(Vector3 p, Vector3 q, Vector3 a, Vector3 b, float r, Vector3 d, ref float best, ref Vector3 point)
    {
        Vector3 axis = b - a, edge = q - p;
        Vector3 n = Vector3.Cross(axis, edge);
        float length = n.Length();
        if (length < Epsilon)
        {
            return false;
        }
        n /= length;
        float s = Vector3.Dot(a - p, n);
        float approach = Vector3.Dot(d, n);
        if (Math.Abs(approach) < Epsilon || s * approach >= 0f)
        {
            return false;
        }
        float t = Math.Max(0f, (MathF.CopySign(r, s) - s) / approach);
        if (t > best)
        {
            return false;
        }
        Vector3 a1 = a + d * t;
        if (!LineParameters(a1, axis, p, edge, out float u, out float v) || u < 0f || u > 1f || v < 0f || v > 1f)
        {
            return false;
        }
        best = t;
        point = p + edge * v;
        return true;
    }

    /// <summary>Parameters of the closest points of two lines; false when they are parallel.</summary>
    private static bool LineParameters(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2, out float s, out float t)
    {
        Vector3 w = p1 - p2;
        float a = Vector3.Dot(d1, d1), b = Vector3.Dot(d1, d2), c = Vector3.Dot(d2, d2), dd = Vector3.Dot(d1, w), e = Vector3.Dot(d2, w);
        float den = a * c - b * b;
        if (den < Epsilon * a * c)
        {
            s = t = 0f;
            return false;
        }
        s = (b * e - c * dd) / den;
        t = (a * e - b * dd) / den;
        return true;
    }

    /// <summary>A ray against the cylinder of radius r around segment pq, side only (the ends are spheres tested apart).</summary>
    private static bool RayCylinder(Vector3 o, Vector3 d, Vector3 p, Vector3 q, float r, ref float best, ref Vector3 point, bool edgePoint)
    {
        Vector3 e = q - p;
        float ee = Vector3.Dot(e, e);
        if (ee < Epsilon)
        {
            return false;
        }
        Vector3 m = o - p;
        Vector3 dp = d - e * (Vector3.Dot(d, e) / ee);
        Vector3 mp = m - e * (Vector3.Dot(m, e) / ee);
        float qa = Vector3.Dot(dp, dp);
        if (qa < Epsilon)
        {
            return false;
        }
        float qb = Vector3.Dot(dp, mp);
        float qc = Vector3.Dot(mp, mp) - r * r;
        float disc = qb * qb - qa * qc;
        if (disc < 0f)
        {
            return false;
        }
        float t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f)
        {
            // Starts within reach: a contact at once when closing in, none when drawing away.
            if (qb >= 0f)
            {
                return false;
            }
            t = 0f;
        }
        if (t > best)
        {
            return false;
        }
        float along = Vector3.Dot(m + d * t, e) / ee;
        if (along < 0f || along > 1f)
        {
            return false;
        }
        best = t;
        if (edgePoint)
        {
            point = p + e * along;
        }
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float r, ref float best, ref Vector3 point)
    {
        Vector3 m = o - center;
        float b = Vector3.Dot(m, d);
        float c = Vector3.Dot(m, m) - r * r;
        if (c > 0f && b > 0f)
        {
            return false;
        }
        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f)
        {
            if (b >= 0f)
            {
                return false;
            }
            t = 0f;
        }
        if (t > best)
        {
            return false;
        }
        best = t;
        point = center;
        return true;
    }

    private static bool InsideTriangle(Vector3 x, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n)
    {
        const float slack = -1e-6f;
        return Vector3.Dot(Vector3.Cross(p1 - p0, x - p0), n) >= slack
            && Vector3.Dot(Vector3.Cross(p2 - p1, x - p1), n) >= slack
            && Vector3.Dot(Vector3.Cross(p0 - p2, x - p2), n) >= slack;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 x)
    {
        Vector3 ab = b - a;
        float len = Vector3.Dot(ab, ab);
        if (len < Epsilon)
        {
            return a;
        }
        return a + ab * Math.Clamp(Vector3.Dot(x - a, ab) / len, 0f, 1f);
    }

    /// <summary>Shortest distance between a segment and a triangle, with the closest points.</summary>
    internal static float SegmentTriangleDistance(Vector3 a, Vector3 b, Vector3 p0, Vector3 p1, Vector3 p2, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // Crossing the triangle: distance zero.
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        float da = Vector3.Dot(a - p0, n), db = Vector3.Dot(b - p0, n);
        if (da * db <= 0f && Math.Abs(da - db) > Epsilon)
        {
            Vector3 x = a + (b - a) * (da / (da - db));
            if (InsideTriangle(x, p0, p1, p2, n))
            {
                onSegment = onTriangle = x;
                return 0f;
            }
        }
        onTriangle = ClosestOnTriangle(a, p0, p1, p2);
        onSegment = a;
        float best = Vector3.DistanceSquared(a, onTriangle);
        Vector3 tb = ClosestOnTriangle(b, p0, p1, p2);
        float db2 = Vector3.DistanceSquared(b, tb);
        if (db2 < best)
        {
            best = db2;
            onSegment = b;
            onTriangle = tb;
        }
        Consider(a, b, p0, p1, ref best, ref onSegment, ref onTriangle);
        Consider(a, b, p1, p2, ref best, ref onSegment, ref onTriangle);
        Consider(a, b, p2, p0, ref best, ref onSegment, ref onTriangle);
        return MathF.Sqrt(best);
    }

    private static void Consider(Vector3 a, Vector3 b, Vector3 p, Vector3 q, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        SegmentSegment(a, b, p, q, out Vector3 c1, out Vector3 c2);
        float d2 = Vector3.DistanceSquared(c1, c2);
        if (d2 < best)
        {
            best = d2;
            onSegment = c1;
            onTriangle = c2;
        }
    }

    /// <summary>Closest points of two segments.</summary>
    internal static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float den = a * e - b * b;
                s = den > Epsilon ? Math.Clamp((b * f - c * e) / den, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of a triangle nearest to x (after Ericson's regions).</summary>
    private static Vector3 ClosestOnTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ax = x - a;
        float d1 = Vector3.Dot(ab, ax), d2 = Vector3.Dot(ac, ax);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }
        Vector3 bx = x - b;
        float d3 = Vector3.Dot(ab, bx), d4 = Vector3.Dot(ac, bx);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }
        Vector3 cx = x - c;
        float d5 = Vector3.Dot(ab, cx), d6 = Vector3.Dot(ac, cx);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        }
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
