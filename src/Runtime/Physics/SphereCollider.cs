/*
 * Turns a centre and radius in the object's own space into one Jitter sphere, scaled and placed
 * for its body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>A sphere around <see cref="Center"/>; the largest axis of the object's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    [Limit(-Limits.Place, Limits.Place, What = "a place in metres")] public Vector3 Center;
    [Limit(0, Limits.Size, What = "a size in metres")] public float Radius = 0.5f;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Vector3 s = Abs(scale);
        // A sphere cannot stretch, so the largest axis counts: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        float radius = Positive(Math.Abs(Radius) * Math.Max(s.X, Math.Max(s.Y, s.Z)));
        into.Add(Place(new SphereShape(radius), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal override int SettingsHash() => HashCode.Combine(Center, Radius);

    /// <summary>
    /// Turning moves only an off-centre sphere.
    /// </summary>
    internal override bool TurnMatters => Center != Vector3.Zero;
}
