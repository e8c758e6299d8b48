using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A static triangle mesh in the object's own space. Rays hit the front faces only (the side that
/// sees the triangle's corners clockwise). After changing the arrays in place, call <see cref="Collider.Refresh"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = [];
    public int[] Triangles = [];

    internal override bool CanAttachToRigidbody => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (Problem() is string problem)
        {
            LogWarning($"MeshCollider on '{SceneObject.Name}' has no collision: {problem}");
            return;
        }
        TriangleSoup.Build(into, Vertices, Triangles, scale, offset, rotation);
    }

    private string? Problem()
    {
        if (Vertices == null || Triangles == null || Triangles.Length == 0)
        {
            return "no triangles";
        }
        if (Triangles.Length % 3 != 0)
        {
            return $"the triangle list holds {Triangles.Length} indices, not a multiple of 3";
        }
        foreach (int index in Triangles)
        {
            if (index < 0 || index >= Vertices.Length)
            {
                return $"index {index} is outside the {Vertices.Length} vertices";
            }
        }
        return null;
    }

    internal override int SettingsHash() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(Vertices), RuntimeHelpers.GetHashCode(Triangles), Vertices?.Length, Triangles?.Length);
}
