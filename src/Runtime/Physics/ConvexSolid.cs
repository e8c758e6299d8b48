using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

internal enum SolidKind
{
    /// <summary>A shape we have no exact test for; the library's general one serves.</summary>
    Other,
    Triangle,

    /// <summary>A segment grown by a radius; a sphere is one with both ends at its centre.</summary>
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape as it stands in the world, in the few forms the controller's exact sweeps and
/// push-outs know: a triangle, a capsule (or sphere) or a turned box.
/// </summary>
internal readonly struct ConvexSolid
{
    private ConvexSolid(SolidKind kind, Vector3 p0, Vector3 p1, Vector3 p2, float radius, Vector3 axisX = default, Vector3 axisY = default, Vector3 axisZ = default)
    {
        Kind = kind;
        P0 = p0;
        P1 = p1;
        P2 = p2;
        Radius = radius;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
    }

    public SolidKind Kind { get; }

    /// <summary>Triangle: its corners. Capsule: the two sphere centres in P0 and P1. Box: its centre in P0, half its size in P1.</summary>
    public Vector3 P0 { get; }

    public Vector3 P1 { get; }

    public Vector3 P2 { get; }

    /// <summary>How far the surface stands out from the core (capsules and spheres only).</summary>
    public float Radius { get; }

    /// <summary>A box's own axes in the world, unit and square to each other.</summary>
    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public static ConvexSolid Triangle(Vector3 p0, Vector3 p1, Vector3 p2) => new(SolidKind.Triangle, p0, p1, p2, 0f);

    public static ConvexSolid Capsule(Vector3 p, Vector3 q, float radius) => new(SolidKind.Capsule, p, q, default, radius);

    public static ConvexSolid Sphere(Vector3 center, float radius) => new(SolidKind.Capsule, center, center, default, radius);

    public static ConvexSolid Box(Vector3 center, Vector3 half, Vector3 axisX, Vector3 axisY, Vector3 axisZ) =>
        new(SolidKind.Box, center, half, default, 0f, axisX, axisY, axisZ);

    public static ConvexSolid Box(Vector3 center, Vector3 half, Quaternion rotation) =>
        Box(center, half, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation));

    /// <summary>Where a shape of the tree is now; <see cref="SolidKind.Other"/> for shapes without an exact test.</summary>
    public static ConvexSolid Of(RigidBodyShape shape)
    {
        if (shape is TriangleShape triangle)
        {
            triangle.GetWorldVertices(out JVector a, out JVector b, out JVector c);
            return Triangle(JitterMath.ToV(a), JitterMath.ToV(b), JitterMath.ToV(c));
        }
        if (shape.RigidBody is not RigidBody body)
        {
            return default;
        }
        Quaternion turn = JitterMath.ToQ(body.Orientation);
        Vector3 origin = JitterMath.ToV(body.Position);
        Vector3 x = Vector3.UnitX, y = Vector3.UnitY, z = Vector3.UnitZ;
        RigidBodyShape inner = shape;
        if (shape is TransformedShape placed)
        {
            // Our colliders only ever offset and turn a shape; anything scaled or sheared goes to the general test.
            JMatrix m = placed.Transformation;
            x = JitterMath.ToV(JVector.Transform(JVector.UnitX, m));
            y = JitterMath.ToV(JVector.Transform(JVector.UnitY, m));
            z = JitterMath.ToV(JVector.Transform(JVector.UnitZ, m));
            if (!Orthonormal(x, y, z))
            {
                return default;
            }
            origin += Vector3.Transform(JitterMath.ToV(placed.Translation), turn);
            inner = placed.OriginalShape;
        }
        switch (inner)
        {
            case SphereShape sphere:
                return Sphere(origin, sphere.Radius);
            case CapsuleShape capsule:
            {
                Vector3 half = Vector3.Transform(y, turn) * (capsule.Length * 0.5f);
                return Capsule(origin - half, origin + half, capsule.Radius);
            }
            case BoxShape box:
                return Box(origin, JitterMath.ToV(box.Size) * 0.5f, Vector3.Transform(x, turn), Vector3.Transform(y, turn), Vector3.Transform(z, turn));
            default:
                return default;
        }
    }

    private static bool Orthonormal(Vector3 x, Vector3 y, Vector3 z)
    {
        const float tolerance = 1e-4f;
        return Math.Abs(x.LengthSquared() - 1f) < tolerance && Math.Abs(y.LengthSquared() - 1f) < tolerance && Math.Abs(z.LengthSquared() - 1f) < tolerance
            && Math.Abs(Vector3.Dot(x, y)) < tolerance && Math.Abs(Vector3.Dot(y, z)) < tolerance && Math.Abs(Vector3.Dot(z, x)) < tolerance;
    }

    public Vector3 ToLocal(Vector3 worldPoint)
    {
        Vector3 v = worldPoint - P0;
        return new Vector3(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));
    }

    public Vector3 ToLocalDirection(Vector3 v) => new(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));

    public Vector3 ToWorld(Vector3 localPoint) => P0 + ToWorldDirection(localPoint);

    public Vector3 ToWorldDirection(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;
}
