/*
 * Drives character controllers across a height-field terrain and into hand-built triangle meshes,
 * then checks their positions. Objects are collected by the scene and handed to the game only at
 * Start, so colliders are filled in before it. After that the controllers advance through direct
 * move calls; the tests step no frames themselves.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

public class ControllerOnTrianglesTests
{
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-3f, -1f)]
    public void It_walks_over_rolling_terrain_keeping_to_the_ground(float vx, float vz)
    {
        using var scene = new PhysicsScene();
        SceneObject field = scene.Add("Field", new Vector3(-20f, 0f, -20f));
        var terrain = field.AddComponent<TerrainCollider>();
        terrain.Columns = 41;
        terrain.CellSize = 1f;
        terrain.Heights = new float[41 * 41];
        for (int z = 0; z < 41; z++)
        {
            for (int x = 0; x < 41; x++)
            {
                // Row by row along z: sample (20, 20) is index 840, lies at world x 0, z 0, and is
                // about 1.14 high, so the walker starts above it.
                terrain.Heights[z * 41 + x] = 1.2f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);
            }
        }
        CharacterController cc = scene.Controller("Walker", new Vector3(0f, 3f, 0f));
        scene.Start();

        for (int i = 0; i < 150; i++)
        {
            PhysicsScene.Walk(cc, new Vector3(vx, 0f, vz), PhysicsScene.Step);
            Vector3 p = cc.Transform.Position;
            // The longest walk covers about 10.6 m in 3 s, well inside the field's 20 m reach, so
            // a height exists.
            float ground = terrain.HeightAt(p)!.Value;
            // The first 31 moves are left for the drop from y 3.
            if (i > 30)
            {
                // Never under the ground, never far above it (the capsule's round foot rests on slopes a little higher).
                Assert.InRange(p.Y - ground, -0.01f, 0.45f);
                Assert.True(cc.IsGrounded, $"not grounded at move {i}, {p}");
            }
        }
        Assert.True(new Vector2(cc.Transform.Position.X, cc.Transform.Position.Z).Length() > 6f, "hardly moved");
    }

    /// <summary>
    /// Speed is the total distance: one 10 m move would jump the sheet if only end positions were
    /// tested, while fifty cover 0.2 m apiece.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(10f, 50)]
    public void A_thin_mesh_wall_stops_it(float speed, int moves)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var wall = scene.Add("Wall", new Vector3(2f, 0f, 0f)).AddComponent<MeshCollider>();
        // A single vertical sheet facing -X, and its back facing +X.
        wall.Vertices = [new(0, 0, -3), new(0, 3, -3), new(0, 3, 3), new(0, 0, 3)];
        wall.Triangles = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
        // A waist-high rail of one triangle edge poking out towards the walker.
        var rail = scene.Add("Rail", new Vector3(0f, 0f, 4f)).AddComponent<MeshCollider>();
        rail.Vertices = [new(1, 1, -1), new(1, 1, 1), new(3, 1.05f, 0)];
        rail.Triangles = [0, 1, 2];
        CharacterController cc = scene.Controller("Runner", new Vector3(0f, 0.1f, 0f));
        // At z 4 it passes beyond the wall's end at z 3, so only the rail's edge at x 1 can stop
        // it.
        CharacterController side = scene.Controller("Other", new Vector3(-1f, 0.1f, 4f));
        scene.Start();

        for (int i = 0; i < moves; i++)
        {
            cc.Move(new Vector3(speed / moves, -0.3f, 0f));
            side.Move(new Vector3(speed / moves, -0.3f, 0f));
        }

        Assert.InRange(cc.Transform.Position.X, 2f - cc.Radius - cc.SkinWidth - 0.02f, 2f - cc.Radius);
        Assert.InRange(side.Transform.Position.X, 1f - cc.Radius - cc.SkinWidth - 0.02f, 1f - cc.Radius);
    }
}
