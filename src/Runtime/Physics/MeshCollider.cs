using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A static triangle mesh in the object's own space. Rays hit the front faces only (the side that
/// sees the triangle's corners clockwise). After changing the arrays in place, call <see cref="Collider.Refresh"/>.
/// With <see cref="Mesh"/> set, the triangles are that mesh's (a drawn prop made solid by its own shape),
/// and follow it when its data changes. <see cref="Convex"/> makes it one shape, the hull of its corners:
/// much cheaper for many props (a rock), solid inside, and as close as the mesh is to convex.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = [];
    public int[] Triangles = [];
    /// <summary>A mesh whose triangles to use instead of <see cref="Vertices"/> and <see cref="Triangles"/>.</summary>
    public Mesh? Mesh;
    /// <summary>One convex shape around all the corners instead of the triangles.</summary>
    public bool Convex;

    internal override bool CanAttachToRigidbody => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (Problem() is string problem)
        {
            LogWarning($"MeshCollider on '{SceneObject.Name}' has no collision: {problem}");
            return;
        }
        ReadOnlySpan<Vector3> vertices = Mesh != null ? Mesh.Vertices : Vertices;
        if (Convex)
        {
            if (TriangleSoup.Hull(vertices, scale, offset, rotation) is { } hull)
            {
                into.Add(hull);
            }
            else
            {
                LogWarning($"MeshCollider on '{SceneObject.Name}' has no collision: its convex hull is flat (a scale of 0?)");
            }
            return;
        }
        TriangleSoup.Build(into, vertices, Mesh != null ? Mesh.Triangles : Triangles, scale, offset, rotation);
    }

    private string? Problem()
    {
        if (Mesh != null)
        {
            return Mesh.Triangles.Length == 0 ? $"the mesh '{Mesh.Name}' has no triangles" : null;
        }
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

    internal override int SettingsHash() => Mesh != null
        ? HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Mesh.Version, Convex)
        : HashCode.Combine(RuntimeHelpers.GetHashCode(Vertices), RuntimeHelpers.GetHashCode(Triangles), Vertices?.Length, Triangles?.Length, Convex);
}
