/*
 * Builds one Jitter capsule from a radius and a total height, scaled by the object and placed with
 * the caller's offset and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>An upright capsule (along the object's Y axis) of total <see cref="Height"/>, ends included.</summary>
public sealed class CapsuleCollider : Collider
{
    [Limit(-Limits.Place, Limits.Place, What = "a place in metres")] public Vector3 Center;
    [Limit(0, Limits.Size, What = "a size in metres")] public float Radius = 0.5f;
    [Limit(0, Limits.Size, What = "a size in metres")] public float Height = 2f;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Vector3 s = Abs(scale);
        // The cross-section stays round, so the larger of the X and Z scales wins: 0.5 at scale
        // (1, 1, 3) gives 1.5.
        float radius = Positive(Math.Abs(Radius) * Math.Max(s.X, s.Z));
        // CapsuleShape takes the straight part only, so both caps come off: height 2, radius 0.5
        // leaves 1. Caps taller than the height leave 0, a sphere.
        float length = Math.Max(0f, Math.Abs(Height) * s.Y - 2f * radius);
        into.Add(Place(new CapsuleShape(radius, length), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal override int SettingsHash() => HashCode.Combine(Center, Radius, Height);
}
