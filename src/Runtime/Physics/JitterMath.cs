/*
 * Copies vectors, quaternions and boxes component by component between the two sets of types, with
 * no change of axes, sign or scale, so a value converted one way can be compared directly with its
 * counterpart.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>Conversions between our System.Numerics types and the physics library's own.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Corners pass as minimum, then maximum; swapping them would turn the box inside out.
    /// </summary>
    public static Bounds ToBounds(in JBoundingBox box) => new(ToV(box.Min), ToV(box.Max));
}
