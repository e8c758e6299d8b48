/*
 * Checks that the generated terrain mesh and its height field describe the same ground. One test
 * compares each triangle of the mesh with the sampler, then checks bounds, flat area and edges.
 * The other generates height arrays from equal and differing seeds and compares them.
 */
using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Tests.Rendering;

public class TerrainMeshTests
{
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
        // The mesh is centred on the origin, so a 60 by 40 terrain spans -30 to 30 and -20 to 20.
        // Y is copied from the mesh itself, so this call does not test height.
        MeshChecks.BoundsAre(mesh, new Vector3(-30, mesh.Bounds.Min.Y, -20), new Vector3(30, mesh.Bounds.Max.Y, 20));
        Assert.True(mesh.Bounds.Size.Y > 1f, "the terrain is flat");
        Assert.Equal(0f, field.Sample(0, 0), 3);
        // This point is about 5.8 from the origin, inside the flat radius of 8, so it must still
        // be at height zero.
        Assert.Equal(0f, field.Sample(5, -3), 3);
        // Beyond the edge the sampler gives the height at the nearest edge point, here the corner
        // (30, 20).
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
