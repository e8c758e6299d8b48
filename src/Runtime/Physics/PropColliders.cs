using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Physics;

/// <summary>The form one prop takes in <see cref="PropColliders"/>.</summary>
public enum PropShape
{
    /// <summary>An upright capsule: a trunk.</summary>
    Capsule,
    /// <summary>A box: a crate, a block of stone.</summary>
    Box,
    /// <summary>The convex hull of the props' own mesh: a rock.</summary>
    Hull,
}

/// <summary>
/// Makes every placement of the <see cref="InstancedProps"/> on the same object solid: one static
/// shape per placement, all on one body, so a forest drawn in one call also stops the animals in one
/// collider. The shape is given in the prop mesh's own space (as a <see cref="CapsuleCollider"/>, a
/// <see cref="BoxCollider"/> or a convex <see cref="MeshCollider"/> of the mesh on a single prop would be) and
/// follows each placement's position, turn and scale (the object's own scale is taken as uniform).
/// Editing the instances (and <see cref="InstancedProps.MarkChanged"/>) rebuilds it.
/// </summary>
public sealed class PropColliders : Collider
{
    public PropShape Shape = PropShape.Capsule;
    public Vector3 Center;
    /// <summary>Capsule radius.</summary>
    public float Radius = 0.3f;
    /// <summary>Capsule height, ends included.</summary>
    public float Height = 2f;
    /// <summary>Box size.</summary>
    public Vector3 Size = Vector3.One;

    private InstancedProps? Props => SceneObjectOrNull?.GetComponent<InstancedProps>();

    /// <summary>Static only: a moving forest would rebuild every shape each step.</summary>
    internal override bool CanAttachToRigidbody => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (Props is not InstancedProps props)
        {
            Log($"PropColliders on '{SceneObject.Name}' has no InstancedProps beside it; nothing is solid");
            return;
        }
        Vector3 s = Abs(scale);
        foreach (Matrix4x4 placement in props.Instances)
        {
            if (!Matrix4x4.Decompose(placement, out Vector3 size, out Quaternion turn, out Vector3 at))
            {
                continue;
            }
            // A point p of the mesh sits at (p * size) turned, plus at, in the object's space.
            Quaternion placed = Quaternion.Normalize(rotation * turn);
            if (Shape == PropShape.Hull)
            {
                // A flat placement (a size of 0 on an axis) is left out: it has nothing to stand on.
                if (props.Mesh is Mesh mesh && mesh.Vertices.Length > 0
                    && TriangleSoup.Hull(mesh.Vertices, size * s, offset + Vector3.Transform(at * scale, rotation), placed) is { } hull)
                {
                    into.Add(hull);
                }
                continue;
            }
            Vector3 local = (Vector3.Transform(Center * size, turn) + at) * scale;
            into.Add(Place(MakeShape(Abs(size) * s), offset + Vector3.Transform(local, rotation), placed));
        }
    }

    private RigidBodyShape MakeShape(Vector3 size)
    {
        if (Shape == PropShape.Box)
        {
            Vector3 box = Abs(Size * size);
            return new BoxShape(Positive(box.X), Positive(box.Y), Positive(box.Z));
        }
        float radius = Positive(Math.Abs(Radius) * Math.Max(size.X, size.Z));
        return new CapsuleShape(radius, Math.Max(0f, Math.Abs(Height) * size.Y - 2f * radius));
    }

    internal override int SettingsHash()
    {
        InstancedProps? props = Props;
        return HashCode.Combine(Shape, Center, Radius, Height, Size, props == null ? -1 : props.Version, props?.Count ?? -1,
            props?.Mesh == null ? 0 : HashCode.Combine(RuntimeHelpers.GetHashCode(props.Mesh), props.Mesh.Version));
    }
}
