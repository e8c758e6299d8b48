using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildpath.Runtime.Physics;

/// <summary>Turns a triangle list into the physics library's triangle shapes, scale and offset baked in.</summary>
internal static class TriangleSoup
{
    public static void Build(List<RigidBodyShape> into, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            placed[i] = JitterMath.ToJ(offset + Vector3.Transform(vertices[i] * scale, rotation));
        }
        var mesh = new TriangleMesh(placed, triangles, ignoreDegenerated: true);
        foreach (TriangleShape shape in TriangleShape.CreateAllShapes(mesh))
        {
            into.Add(shape);
        }
    }

    /// <summary>
    /// The convex hull of the points as one shape, placed at <paramref name="offset"/> and turned by
    /// <paramref name="rotation"/>; null when the points hold no volume (flat, such as a scale of 0 on an axis).
    /// </summary>
    public static RigidBodyShape? Hull(ReadOnlySpan<Vector3> vertices, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var corners = new HashSet<JVector>();
        foreach (Vector3 v in vertices)
        {
            corners.Add(JitterMath.ToJ(v * scale));
        }
        try
        {
            return Collider.Place(new PointCloudShape(corners.ToArray()), offset, rotation);
        }
        catch (InvalidOperationException)
        {
            // The library refuses a hull without volume.
            return null;
        }
    }
}
