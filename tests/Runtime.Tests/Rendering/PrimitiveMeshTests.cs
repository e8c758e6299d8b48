/*
 * Checks the meshes made by Primitives, and the rules Mesh itself keeps about indices, version and
 * bounds. Shapes pairs a name with the expected bounds, Make turns the name into a mesh, and
 * MeshChecks does the geometric work.
 */
using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        { "box", new Vector3(-0.5f), new Vector3(0.5f) },
        { "sphere", new Vector3(-0.5f), new Vector3(0.5f) },
        { "capsule", new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { "cylinder", new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { "cone", new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
    };

    /// <summary>
    /// A name that is not listed gives a cone, so a new row in Shapes needs its own arm here.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(Vector3.One),
        "sphere" => Primitives.Sphere(),
        "capsule" => Primitives.Capsule(),
        "cylinder" => Primitives.Cylinder(),
        _ => Primitives.Cone(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_are_well_formed_and_face_outwards(string name, Vector3 min, Vector3 max)
    {
        Mesh mesh = Make(name);

        MeshChecks.IndicesInRangeAndNoDegenerates(mesh);
        MeshChecks.NormalsAgreeWithWinding(mesh);
        // The origin is a valid inside point because the bounds in Shapes are centred on it.
        MeshChecks.FacesPointAwayFrom(mesh, Vector3.Zero);
        MeshChecks.BoundsAre(mesh, min, max);
    }

    [Fact]
    public void A_plane_faces_up_and_spans_its_size()
    {
        // 4 along X and 2 along Z, cut into 3 by 5 cells of two triangles: 30 in all.
        Mesh plane = Primitives.Plane(4, 2, 3, 5);

        MeshChecks.IndicesInRangeAndNoDegenerates(plane);
        MeshChecks.NormalsAgreeWithWinding(plane);
        Assert.Equal(3 * 5 * 2, plane.TriangleCount);
        for (int t = 0; t < plane.TriangleCount; t++)
        {
            Assert.True(plane.FaceNormal(t).Y > 0);
        }
        MeshChecks.BoundsAre(plane, new Vector3(-2, 0, -1), new Vector3(2, 0, 1));
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices()
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };

        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var error = Assert.Throws<ArgumentException>(() => new Mesh("bad", vertices, new[] { 0, 1, 3 }));
        Assert.Contains("index 3", error.Message);
        // These indices are in range, but two of them do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("short", vertices, new[] { 0, 1 }));
    }

    [Fact]
    public void Editing_a_mesh_bumps_its_version_and_bounds()
    {
        Mesh box = Primitives.Box(Vector3.One);
        int before = box.Version;

        box.Vertices[0] = new Vector3(3, 0, 0);
        // Called after the vertex is written, so that the bounds take in the new corner: Max.X
        // goes from 0.5 to 3, and the version rises by exactly one.
        box.MarkChanged();

        Assert.Equal(before + 1, box.Version);
        Assert.Equal(3f, box.Bounds.Max.X);
    }
}
