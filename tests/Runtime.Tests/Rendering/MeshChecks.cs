/*
 * Assertions about a mesh's triangles, normals and bounds, each naming the mesh and what is wrong
 * with it. IndicesInRangeAndNoDegenerates belongs first, since the other triangle checks use the
 * indices to read vertices and normals and need faces with a real area.
 */
using System.Numerics;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Tests.Rendering;

/// <summary>Geometry checks shared by the mesh tests: they say which triangle is wrong, not just that one is.</summary>
internal static class MeshChecks
{
    public static void IndicesInRangeAndNoDegenerates(Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} has no triangles");
        Assert.Equal(0, mesh.Triangles.Length % 3);
        foreach (int i in mesh.Triangles)
        {
            Assert.InRange(i, 0, mesh.VertexCount - 1);
        }
        // The diagonal of the bounds. Comparing areas with its square makes the limit independent
        // of size: a unit box has a diagonal of √3, so its limit is 3e-7.
        float scale = mesh.Bounds.Size.Length();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // FaceNormal is not normalised; its length is twice the triangle's area.
            float area = mesh.FaceNormal(t).Length() * 0.5f;
            Assert.True(area > 1e-7f * scale * scale, $"{mesh.Name}: triangle {t} is degenerate (area {area})");
        }
    }

    /// <summary>Every corner's normal leans the same way as its triangle's front.</summary>
    public static void NormalsAgreeWithWinding(Mesh mesh)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 face = Vector3.Normalize(mesh.FaceNormal(t));
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Triangles[t * 3 + k];
                Assert.True(MathF.Abs(mesh.Normals[v].Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {v} is not unit length");
                // Above zero means less than 90 degrees apart, so smoothed normals pass as long as
                // they stay on the front side.
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0f, $"{mesh.Name}: triangle {t} faces against its normal at vertex {v}");
            }
        }
    }

    /// <summary>For a shape that is convex about a point: every front faces away from it.</summary>
    public static void FacesPointAwayFrom(Mesh mesh, Vector3 inside)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 centroid = (mesh.Vertices[mesh.Triangles[t * 3]] + mesh.Vertices[mesh.Triangles[t * 3 + 1]] + mesh.Vertices[mesh.Triangles[t * 3 + 2]]) / 3f;
            // Only the sign counts, so neither vector needs unit length.
            Assert.True(Vector3.Dot(mesh.FaceNormal(t), centroid - inside) > 0f, $"{mesh.Name}: triangle {t} faces inwards");
        }
    }

    public static void BoundsAre(Mesh mesh, Vector3 min, Vector3 max, float tolerance = 1e-3f)
    {
        // Measures the distance between whole corners, so errors on several axes add up against
        // the one tolerance.
        Assert.True(Vector3.Distance(mesh.Bounds.Min, min) < tolerance, $"{mesh.Name}: min {mesh.Bounds.Min}, expected {min}");
        Assert.True(Vector3.Distance(mesh.Bounds.Max, max) < tolerance, $"{mesh.Name}: max {mesh.Bounds.Max}, expected {max}");
    }
}
