/*
 * Builds one Jitter box from the size and centre, both scaled by the object, and places it with
 * the caller's offset and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's own axes and scale.</summary>
public sealed class BoxCollider : Collider
{
    [Limit(-Limits.Place, Limits.Place, What = "a place in metres")] public Vector3 Center;
    [Limit(0, Limits.Size, What = "a size in metres")] public Vector3 Size = Vector3.One;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // A mirrored scale must not give a negative edge: size 2 at scale -3 gives 6. Center keeps
        // the sign, so the box still lands on the mirrored side.
        Vector3 size = Abs(Size * scale);
        var box = new BoxShape(Positive(size.X), Positive(size.Y), Positive(size.Z));
        into.Add(Place(box, offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal override int SettingsHash() => HashCode.Combine(Center, Size);
}
