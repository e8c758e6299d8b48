using System.Numerics;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Tests.Rendering;

namespace Wildpath.Game.Tests.Assets;

public class GeneratedMeshTests
{
    /// <summary>
    /// Sorted, so the cases come in the same order whatever order the catalogue keeps.
    /// </summary>
    public static TheoryData<string> Names => new(GeneratedMeshes.All.Keys.Order());

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_catalogued_mesh_is_well_formed(string name)
    {
        Mesh mesh = GeneratedMeshes.All[name]();

        Assert.Equal(name, mesh.Name);
        MeshChecks.IndicesInRangeAndNoDegenerates(mesh);
        MeshChecks.NormalsAgreeWithWinding(mesh);
        // Height is left out on purpose of the check, so a flat mesh passes as long as it has
        // width and depth.
        Assert.True(mesh.Bounds.Size.X > 0 && mesh.Bounds.Size.Z > 0);
    }

    [Theory]
    [InlineData("tree_pine", 5f, 7f)]
    [InlineData("tree_round", 4f, 6f)]
    [InlineData("grass", 0.4f, 0.6f)]
    public void Trees_and_grass_stand_on_the_ground(string name, float minHeight, float maxHeight)
    {
        Mesh mesh = GeneratedMeshes.All[name]();

        Assert.Equal(0f, mesh.Bounds.Min.Y, 3);
        Assert.InRange(mesh.Bounds.Max.Y, minHeight, maxHeight);
        Assert.NotNull(mesh.Colors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Rocks_are_closed_lumps_facing_out_and_differ_by_seed(int seed)
    {
        Mesh rock = PropMeshes.Rock(seed, 1f);
        Mesh other = PropMeshes.Rock(seed + 1, 1f);

        // The faces are tested against a point a little below the origin, which has to lie inside
        // the lump.
        MeshChecks.FacesPointAwayFrom(rock, new Vector3(0, -0.15f, 0));
        // Building again from the same seed must give equal vertices, while the next seed must
        // give different ones.
        Assert.Equal(rock.Vertices, PropMeshes.Rock(seed, 1f).Vertices);
        Assert.NotEqual(rock.Vertices, other.Vertices);
    }

    public static TheoryData<string> PropsWithStandIns => new() { "tree_pine", "rock", "rock_2", "rock_3" };

    [Theory]
    [MemberData(nameof(PropsWithStandIns))]
    public void A_far_stand_in_is_cheaper_keeps_the_outline_and_is_chosen_only_below_its_size(string name)
    {
        Mesh mesh = GeneratedMeshes.All[name]();
        Assert.NotNull(mesh.FarDetail);
        Assert.Same(mesh, mesh.ForPixels(mesh.FarDetailPixels + 1f));
        Assert.Same(mesh.FarDetail, mesh.ForPixels(mesh.FarDetailPixels - 1f));

        // Starts at the largest float so that the first threshold in the chain passes.
        float lastThreshold = float.MaxValue;
        for (Mesh near = mesh; near.FarDetail is { } far; near = far)
        {
            MeshChecks.IndicesInRangeAndNoDegenerates(far);
            MeshChecks.NormalsAgreeWithWinding(far);
            Assert.True(far.TriangleCount < near.TriangleCount, $"{far.Name}: {far.TriangleCount} triangles, its nearer mesh {near.TriangleCount}");
            // Each stand-in takes over at a smaller size than the one before it.
            Assert.True(near.FarDetailPixels > 0f && near.FarDetailPixels < lastThreshold);
            lastThreshold = near.FarDetailPixels;
            // The same size and place: no jump in the outline when it takes over.
            float size = mesh.Bounds.Size.Length();
            Assert.True(Vector3.Distance(far.Bounds.Min, mesh.Bounds.Min) < 0.08f * size, $"{far.Name} starts at {far.Bounds.Min}, the mesh at {mesh.Bounds.Min}");
            Assert.True(Vector3.Distance(far.Bounds.Max, mesh.Bounds.Max) < 0.08f * size, $"{far.Name} ends at {far.Bounds.Max}, the mesh at {mesh.Bounds.Max}");
            Assert.NotNull(far.Colors);
        }
    }

    [Fact]
    public void The_first_pine_stand_in_keeps_every_face_that_can_be_seen_from_the_side_or_above()
    {
        Mesh pine = PropMeshes.Pine(7f);
        Mesh mid = pine.FarDetail!;

        Assert.Equal(pine.Bounds.Min, mid.Bounds.Min);
        Assert.Equal(pine.Bounds.Max, mid.Bounds.Max);
        // Every face of the pine that does not face down or lie hidden (the trunk's ends) is in the stand-in, as it is.
        var faces = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < mid.Triangles.Length; t += 3)
        {
            // Faces are stored as ordered corner positions, so a match needs the same three
            // points, unrounded and in the same order.
            faces.Add((mid.Vertices[mid.Triangles[t]], mid.Vertices[mid.Triangles[t + 1]], mid.Vertices[mid.Triangles[t + 2]]));
        }
        // The height must be the one the pine was built with, or the trunk's top face would not be
        // recognised below.
        float trunkTop = PropMeshes.PineTrunk(7f).Height;
        int kept = 0;
        for (int t = 0; t < pine.Triangles.Length; t += 3)
        {
            Vector3 a = pine.Vertices[pine.Triangles[t]], b = pine.Vertices[pine.Triangles[t + 1]], c = pine.Vertices[pine.Triangles[t + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            bool trunkEnd = MathF.Abs(n.Y) > 0.99f && (MathF.Abs(a.Y) < 1e-4f || MathF.Abs(a.Y - trunkTop) < 1e-4f);
            if (n.Y < -0.99f || trunkEnd)
            {
                continue;
            }
            Assert.Contains((a, b, c), faces);
            kept++;
        }
        // Guards against the loop having skipped nearly every face and so proved nothing.
        Assert.True(kept > 20);
        Assert.True(mid.TriangleCount < pine.TriangleCount);
    }
}
