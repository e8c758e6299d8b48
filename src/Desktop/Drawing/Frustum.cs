using System.Numerics;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Drawing;

/// <summary>The six planes of a view, from a row-vector view-projection matrix with GL clip space.</summary>
internal struct Frustum
{
    private Vector4 _left;
    private Vector4 _right;
    private Vector4 _bottom;
    private Vector4 _top;
    private Vector4 _near;
    private Vector4 _far;

    public static Frustum From(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c3 + c0,
            _right = c3 - c0,
            _bottom = c3 + c1,
            _top = c3 - c1,
            _near = c3 + c2,
            _far = c3 - c2,
        };
    }

    /// <summary>False only when the box is wholly outside one plane (so it cannot be seen).</summary>
    public readonly bool MayContain(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    private static bool Inside(Vector4 plane, in Bounds b)
    {
        var p = new Vector3(plane.X >= 0 ? b.Max.X : b.Min.X, plane.Y >= 0 ? b.Max.Y : b.Min.Y, plane.Z >= 0 ? b.Max.Z : b.Min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0f;
    }
}
