/*
 * Compares raycasts on a terrain with a slow reference that tests each of its triangles. The first
 * test fires seeded random rays at a rolling terrain under several placements and asks both
 * EveryTriangle and the physics world, which must agree on hit or miss, distance and normal. The
 * second checks by hand-made rays that terrain and box compete for the nearest hit.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

/// <summary>Rays walk a terrain's grid; they must hit exactly what testing every one of its triangles would.</summary>
public class TerrainRayTests
{
    [Theory]
    [InlineData("level", 0f, 0f, 1f, 1f, 1f)]
    [InlineData("turned", 37f, 0f, 1f, 1f, 1f)]
    [InlineData("tilted", 20f, 15f, 1f, 1f, 1f)]
    [InlineData("stretched", 0f, 0f, 2f, 1.5f, 0.5f)]
    [InlineData("turned and stretched", -60f, 0f, 0.75f, 3f, 1.25f)]
    public void Ray_hits_on_a_terrain_match_its_triangles(string name, float yaw, float pitch, float sx, float sy, float sz)
    {
        using var scene = new PhysicsScene();
        SceneObject o = scene.Add("Field", new Vector3(-6f, -1f, -5f));
        o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        o.Transform.LocalScale = new Vector3(sx, sy, sz);
        var terrain = o.AddComponent<TerrainCollider>();
        // 13 x 9 points make 12 x 8 cells, a field of 9.6 x 6.4 m before scaling.
        const int columns = 13, rows = 9;
        terrain.Columns = columns;
        terrain.CellSize = 0.8f;
        terrain.Heights = new float[columns * rows];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                // Rolling, with a step and a flat patch so rays meet shared edges and corners.
                terrain.Heights[z * columns + x] = x is 4 or 5 ? 0.5f : 1.2f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f) + (x > 8 ? 0.8f : 0f);
            }
        }
        scene.Start();

        // The seed depends only on the length of the name, so a failing ray comes back on each
        // run; a string's hash code would change from process to process.
        var random = new Random(name.Length * 7919 + 3);
        int hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            var origin = new Vector3(random.NextSingle() * 16f - 9f, random.NextSingle() * 6f - 1f, random.NextSingle() * 12f - 8f);
            // Out of five rays one goes straight down, one is level, one is nearly level and two
            // are free but lean downwards (Y from -0.7 to 0.3). The flat ones cross many cells,
            // and the vertical one stays over a single point of the grid.
            Vector3 direction = (i % 5) switch
            {
                0 => -Vector3.UnitY,
                1 => new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f),
                2 => new Vector3(random.NextSingle() - 0.5f, -0.05f, random.NextSingle() - 0.5f),
                _ => new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.7f, random.NextSingle() - 0.5f),
            };
            // With a unit direction the lambda from the triangle test is a length in metres and
            // can be compared with distance and hit.Distance.
            direction = Vector3.Normalize(direction);
            float distance = 2f + random.NextSingle() * 20f;

            bool expected = EveryTriangle(terrain, origin, direction, distance, out float lambda, out Vector3 normal);
            bool found = scene.Physics.Raycast(origin, direction, distance, LayerMask.All, out RaycastHit hit);

            Assert.True(expected == found, $"ray {i} from {origin} along {direction}: triangles say {expected}, the walk {found}");
            if (found)
            {
                hits++;
                Assert.Same(terrain, hit.Collider);
                Assert.InRange(hit.Distance, lambda - 1e-3f, lambda + 1e-3f);
                Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"ray {i}: normal {hit.Normal}, triangles {normal}");
            }
        }
        // The rays are aimed to hit often and miss often.
        Assert.InRange(hits, 150, 1350);
    }

    [Fact]
    public void A_ray_that_passes_under_a_rock_on_the_terrain_hits_the_nearer_of_the_two()
    {
        using var scene = new PhysicsScene();
        SceneObject o = scene.Add("Field", new Vector3(-5f, 0f, -5f));
        var terrain = o.AddComponent<TerrainCollider>();
        terrain.Columns = 11;
        terrain.CellSize = 1f;
        // 11 x 11 zero heights: flat ground at y = 0, from -5 to 5 in X and Z.
        terrain.Heights = new float[121];
        // The rock spans x from 1.5 to 2.5 and y from 0 to 1, standing on the ground.
        BoxCollider rock = scene.Box("Rock", new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        scene.Start();

        // Level at 0.5 m the rock stands in the way; aimed down short of it, the ground is nearer.
        Assert.True(scene.Physics.Raycast(new Vector3(-3f, 0.5f, 0f), Vector3.UnitX, 20f, LayerMask.All, out RaycastHit level));
        Assert.Same(rock, level.Collider);
        // Falling one metre for each metre along X, the ray from (-3, 2) reaches y = 0 at x = -1,
        // well before the rock's face at 1.5.
        Assert.True(scene.Physics.Raycast(new Vector3(-3f, 2f, 0f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), 20f, LayerMask.All, out RaycastHit down));
        Assert.Same(terrain, down.Collider);
        Assert.InRange(down.Point.X, -1.001f, -0.999f);
        // Masked out, the terrain lets the ray through to the rock.
        o.Layer = 3;
        // The mask holds all layers but 3. From (1, 2) the ray comes down to y = 1 at x = 2, the
        // middle of the rock's top.
        Assert.True(scene.Physics.Raycast(new Vector3(1f, 2f, 0f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), 20f, ~(1 << 3), out RaycastHit past));
        Assert.Same(rock, past.Collider);
    }

    /// <summary>The answer of testing the ray against every collision triangle of the terrain.</summary>
    private static bool EveryTriangle(TerrainCollider terrain, Vector3 origin, Vector3 direction, float distance, out float best, out Vector3 normal)
    {
        // Starting from the ray's length makes the strict comparison below drop hits beyond its
        // end as well as those farther than the best so far. On a miss, best stays at distance and
        // normal at zero.
        best = distance;
        normal = Vector3.Zero;
        bool any = false;
        // The corners are taken in world space, with the terrain's rotation and scale already in
        // them, so the ray is used as it is. The cast throws if a shape is not a triangle.
        foreach (RigidBodyShape shape in terrain.Shapes)
        {
            ((TriangleShape)shape).GetWorldVertices(out JVector a, out JVector b, out JVector c);
            if (PhysicsWorld.RayTriangle(a, b, c, JitterMath.ToJ(origin), JitterMath.ToJ(direction), out float lambda, out JVector n) && lambda < best)
            {
                best = lambda;
                normal = JitterMath.ToV(n);
                any = true;
            }
        }
        return any;
    }
}
