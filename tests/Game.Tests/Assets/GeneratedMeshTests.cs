using System.Numerics;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Tests.Rendering;

namespace Wildpath.Game.Tests.Assets;

public class GeneratedMeshTests
{
    public static TheoryData<string> Names => new(GeneratedMeshes.All.Keys.Order());

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_catalogued_mesh_is_well_formed(string name)
    {
        Mesh mesh = GeneratedMeshes.All[name]();

        Assert.Equal(name, mesh.Name);
        MeshChecks.IndicesInRangeAndNoDegenerates(mesh);
        MeshChecks.NormalsAgreeWithWinding(mesh);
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

        MeshChecks.FacesPointAwayFrom(rock, new Vector3(0, -0.15f, 0));
        Assert.Equal(rock.Vertices, PropMeshes.Rock(seed, 1f).Vertices);
        Assert.NotEqual(rock.Vertices, other.Vertices);
    }
}
