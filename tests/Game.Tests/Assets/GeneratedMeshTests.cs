using System.Numerics;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Runtime.Generation;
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

    [Fact]
    public void The_terrain_height_sampler_lies_on_the_terrain_mesh()
    {
        var settings = new TerrainSettings { SizeX = 60, SizeZ = 40, CellSize = 2, HeightRange = 10, Seed = 5, FlatRadius = 8 };
        (HeightField field, Mesh mesh) = TerrainGenerator.Generate(settings);

        MeshChecks.IndicesInRangeAndNoDegenerates(mesh);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Assert.True(mesh.FaceNormal(t).Y > 0, $"terrain triangle {t} faces down");
            // Any point inside a triangle, such as its centroid, is where the sampler says the ground is.
            Vector3 centroid = (mesh.Vertices[mesh.Triangles[t * 3]] + mesh.Vertices[mesh.Triangles[t * 3 + 1]] + mesh.Vertices[mesh.Triangles[t * 3 + 2]]) / 3f;
            Assert.True(MathF.Abs(centroid.Y - field.Sample(centroid.X, centroid.Z)) < 1e-3f, $"triangle {t}: mesh at {centroid.Y}, sampler at {field.Sample(centroid.X, centroid.Z)}");
        }
        MeshChecks.BoundsAre(mesh, new Vector3(-30, mesh.Bounds.Min.Y, -20), new Vector3(30, mesh.Bounds.Max.Y, 20));
        Assert.True(mesh.Bounds.Size.Y > 1f, "the terrain is flat");
        Assert.Equal(0f, field.Sample(0, 0), 3);
        Assert.Equal(0f, field.Sample(5, -3), 3);
        Assert.Equal(field.Sample(30, 20), field.Sample(80, 90), 5);
    }

    [Fact]
    public void The_same_terrain_settings_give_the_same_ground_and_another_seed_another()
    {
        var settings = new TerrainSettings { SizeX = 40, SizeZ = 40, Seed = 3 };

        float[] first = TerrainGenerator.Heights(settings).Heights;
        float[] again = TerrainGenerator.Heights(settings).Heights;
        float[] other = TerrainGenerator.Heights(settings with { Seed = 4 }).Heights;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
