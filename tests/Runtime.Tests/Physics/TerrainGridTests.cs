using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

/// <summary>
/// A terrain is kept out of the world's tree and answered from its grid (rigid bodies get its triangles
/// around them as patches). Everything must meet it exactly as it meets the same triangles as a mesh,
/// which stay in the tree: queries, controllers and rigid bodies, side by side in two scenes.
/// </summary>
public class TerrainGridTests
{
    private const int Columns = 13, Rows = 11;
    private const float Cell = 0.9f;

    private sealed class Pair : IDisposable
    {
        public readonly PhysicsScene Grid = new();
        public readonly PhysicsScene Mesh = new();
        public readonly Collider GridGround;
        public readonly Collider MeshGround;

        public Pair(float yaw, Vector3 scale)
        {
            float[] heights = Heights();
            SceneObject g = Place(Grid, yaw, scale);
            TerrainCollider terrain = g.AddComponent<TerrainCollider>();
            terrain.Columns = Columns;
            terrain.CellSize = Cell;
            terrain.Heights = heights;
            GridGround = terrain;
            SceneObject m = Place(Mesh, yaw, scale);
            MeshCollider mesh = m.AddComponent<MeshCollider>();
            (mesh.Vertices, mesh.Triangles) = MeshOf(heights);
            MeshGround = mesh;
            foreach (PhysicsScene scene in new[] { Grid, Mesh })
            {
                // A rock on the ground, so answers must also pick the nearer of terrain and rock.
                scene.Box("Rock", new Vector3(1.5f, 0.6f, 0.5f), new Vector3(1f, 1.2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
            }
        }

        private static SceneObject Place(PhysicsScene scene, float yaw, Vector3 scale)
        {
            SceneObject o = scene.Add("Field", new Vector3(-5f, -0.5f, -4f));
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            o.Transform.LocalScale = scale;
            return o;
        }

        public void Start()
        {
            Grid.Start();
            Mesh.Start();
        }

        public void Dispose()
        {
            Grid.Dispose();
            Mesh.Dispose();
        }
    }

    private static float[] Heights()
    {
        var heights = new float[Columns * Rows];
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                // Rolling, with a flat strip and a step, so shapes meet shared edges, corners and ledges.
                heights[z * Columns + x] = x is 3 or 4 ? 0.3f : 0.9f * MathF.Sin(x * 0.8f) * MathF.Cos(z * 0.6f) + (x > 9 ? 0.5f : 0f);
            }
        }
        return heights;
    }

    /// <summary>The terrain's own triangles, in its own order and winding.</summary>
    private static (Vector3[] Vertices, int[] Triangles) MeshOf(float[] heights)
    {
        var vertices = new Vector3[Columns * Rows];
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                vertices[z * Columns + x] = new Vector3(x * Cell, heights[z * Columns + x], z * Cell);
            }
        }
        var triangles = new List<int>();
        for (int z = 0; z < Rows - 1; z++)
        {
            for (int x = 0; x < Columns - 1; x++)
            {
                int a = z * Columns + x, b = a + 1, c = a + Columns, d = c + 1;
                triangles.AddRange([a, d, b, a, c, d]);
            }
        }
        return (vertices, triangles.ToArray());
    }

    private static string Name(Collider? c) => c == null ? "nothing" : c is TerrainCollider or MeshCollider ? "ground" : c.SceneObject.Name;

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(33f, 1f, 1f, 1f)]
    [InlineData(-70f, 1.5f, 2f, 0.75f)]
    public void Queries_meet_the_terrain_as_they_meet_its_triangles_in_a_mesh(float yaw, float sx, float sy, float sz)
    {
        using var pair = new Pair(yaw, new Vector3(sx, sy, sz));
        pair.Start();
        PhysicsWorld grid = pair.Grid.Physics, mesh = pair.Mesh.Physics;
        var random = new Random(17 + (int)yaw);
        var gridHits = new List<RaycastHit>();
        var meshHits = new List<RaycastHit>();
        var gridOverlaps = new List<Collider>();
        var meshOverlaps = new List<Collider>();
        int groundHits = 0;
        for (int i = 0; i < 600; i++)
        {
            var at = new Vector3(random.NextSingle() * 14f - 7f, random.NextSingle() * 3f - 0.5f, random.NextSingle() * 12f - 6f);
            Vector3 direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.8f, random.NextSingle() - 0.5f));
            float radius = 0.1f + random.NextSingle() * 0.6f;
            string where = $"case {i} at {at} along {direction}, radius {radius}";

            bool g = grid.SphereCast(at, radius, direction, out RaycastHit gh, 10f);
            bool m = mesh.SphereCast(at, radius, direction, out RaycastHit mh, 10f);
            Same("sphere cast", where, g, gh, m, mh);
            groundHits += g && gh.Collider is TerrainCollider ? 1 : 0;

            Vector3 top = at + new Vector3(0f, 0.8f, 0f);
            g = grid.CapsuleCast(at, top, radius, direction, out gh, 10f);
            m = mesh.CapsuleCast(at, top, radius, direction, out mh, 10f);
            Same("capsule cast", where, g, gh, m, mh);

            grid.RaycastAll(at, direction, 20f, gridHits);
            mesh.RaycastAll(at, direction, 20f, meshHits);
            Assert.True(gridHits.Count == meshHits.Count, $"ray all, {where}: {gridHits.Count} hits against {meshHits.Count}");
            for (int h = 0; h < gridHits.Count; h++)
            {
                Same("ray all", where, true, gridHits[h], true, meshHits[h]);
            }

            grid.OverlapSphere(at, radius, gridOverlaps);
            mesh.OverlapSphere(at, radius, meshOverlaps);
            Assert.Equal(meshOverlaps.Select(Name).Order(), gridOverlaps.Select(Name).Order());
        }
        // The casts are aimed to meet the ground often.
        Assert.InRange(groundHits, 100, 590);
    }

    private static void Same(string what, string where, bool g, RaycastHit gh, bool m, RaycastHit mh)
    {
        Assert.True(g == m, $"{what}, {where}: the grid says {g}, the mesh {m}");
        if (!g)
        {
            return;
        }
        Assert.True(Name(gh.Collider) == Name(mh.Collider), $"{what}, {where}: {Name(gh.Collider)} against {Name(mh.Collider)}");
        Assert.True(Math.Abs(gh.Distance - mh.Distance) < 1e-3f, $"{what}, {where}: distance {gh.Distance} against {mh.Distance}");
        Assert.True(Vector3.Distance(gh.Point, mh.Point) < 1e-3f, $"{what}, {where}: point {gh.Point} against {mh.Point}");
    }

    [Fact]
    public void The_grid_gives_each_triangle_the_corners_its_shape_gives_also_after_the_terrain_moves()
    {
        using var pair = new Pair(-40f, new Vector3(1.3f, 0.7f, 0.9f));
        pair.Start();
        var terrain = (TerrainCollider)pair.GridGround;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < terrain.Cells!.Length; i++)
            {
                terrain.Cells[i].GetWorldVertices(out var a, out var b, out var c);
                terrain.WorldTriangle(i, out Vector3 wa, out Vector3 wb, out Vector3 wc);
                Assert.True(wa == JitterMath.ToV(a) && wb == JitterMath.ToV(b) && wc == JitterMath.ToV(c), $"round {round}, triangle {i}: {wa} {wb} {wc} against {a} {b} {c}");
            }
            terrain.Transform.Position += new Vector3(2f, 0.5f, -1f);
            terrain.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            pair.Grid.Physics.SyncTransforms();
        }
    }

    [Fact]
    public void Controllers_walk_and_stand_on_the_terrain_as_on_its_triangles_in_a_mesh()
    {
        using var pair = new Pair(20f, new Vector3(1f, 1.3f, 1f));
        CharacterController gridWalker = pair.Grid.Controller("Walker", new Vector3(1.6f, 2.5f, -1.6f));
        CharacterController meshWalker = pair.Mesh.Controller("Walker", new Vector3(1.6f, 2.5f, -1.6f));
        pair.Start();
        // Falls onto the ground, then walks over the rolls, the step and against the rock, turning now and then.
        for (int i = 0; i < 400; i++)
        {
            float angle = i / 50 * 2.2f;
            var motion = new Vector3(MathF.Cos(angle) * 0.08f, -0.2f, MathF.Sin(angle) * 0.08f);
            CollisionFlags g = gridWalker.Move(motion);
            CollisionFlags m = meshWalker.Move(motion);
            Assert.True(g == m, $"move {i}: the grid's flags {g}, the mesh's {m}");
            Vector3 gp = gridWalker.Transform.Position, mp = meshWalker.Transform.Position;
            Assert.True(Vector3.Distance(gp, mp) < 1e-3f, $"move {i}: on the grid at {gp}, on the mesh at {mp}");
        }
        Assert.True(gridWalker.IsGrounded, $"the walker ends at {gridWalker.Transform.Position}");
    }

    [Fact]
    public void Rigid_bodies_land_and_rest_on_the_terrain_as_on_its_triangles_in_a_mesh()
    {
        using var pair = new Pair(0f, Vector3.One);
        var events = new Dictionary<PhysicsScene, List<string>>();
        var dropped = new Dictionary<PhysicsScene, Rigidbody>();
        var rolled = new Dictionary<PhysicsScene, Rigidbody>();
        foreach (PhysicsScene scene in new[] { pair.Grid, pair.Mesh })
        {
            // Straight down onto the middle of a cell of the flat strip, and thrown across the rolls.
            SceneObject ball = scene.Add("Ball", new Vector3(-1.95f, 2f, 0.25f));
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            dropped[scene] = ball.AddComponent<Rigidbody>();
            ball.AddComponent<PhysicsRecorder>().Events = events[scene] = new List<string>();
            SceneObject crate = scene.Add("Crate", new Vector3(-3.5f, 3f, -1f));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            rolled[scene] = crate.AddComponent<Rigidbody>();
        }
        pair.Start();
        rolled[pair.Grid].Velocity = rolled[pair.Mesh].Velocity = new Vector3(1.5f, 0f, 0.4f);
        var grid = (TerrainCollider)pair.GridGround;
        for (int frame = 0; frame < 200; frame++)
        {
            pair.Grid.Frames(1);
            pair.Mesh.Frames(1);
            Vector3 g = dropped[pair.Grid].Transform.Position, m = dropped[pair.Mesh].Transform.Position;
            // The same until it lands (the patch is in place in time); resting on two triangles of one
            // plane, the solver meets them in another order and the ball may creep a little differently.
            float allowed = events[pair.Grid].Count == 0 ? 1e-4f : 0.05f;
            Assert.True(Vector3.Distance(g, m) < allowed, $"frame {frame}: the dropped ball is at {g} on the grid, at {m} on the mesh");
            // Thrown over the rolls, its bounces may part ways (the solver meets the triangles in another order), but it never sinks in.
            Vector3 crate = rolled[pair.Grid].Transform.Position;
            if (grid.HeightAt(crate) is float under)
            {
                Assert.True(crate.Y > under, $"frame {frame}: the crate at {crate} is under the ground at {under}");
            }
        }
        // At rest on the strip (0.2 m below the origin), sunk in as far as the solver lets it on the mesh.
        Assert.InRange(dropped[pair.Grid].Transform.Position.Y, -0.2f + 0.18f, -0.2f + 0.21f);
        Assert.InRange(dropped[pair.Grid].Transform.Position.Y - dropped[pair.Mesh].Transform.Position.Y, -1e-3f, 1e-3f);
        Assert.Equal(events[pair.Mesh], events[pair.Grid]);
        Assert.Contains("Ball collided Field", events[pair.Grid]);
        // Only the cells around the bodies are in the stepped world.
        Assert.InRange(pair.Grid.Physics.PatchedTriangles, 1, (Columns - 1) * (Rows - 1));
    }

    [Fact]
    public void Cells_a_body_left_leave_the_stepped_world_and_hold_it_again_when_it_comes_back()
    {
        using var pair = new Pair(0f, Vector3.One);
        SceneObject ball = pair.Grid.Add("Ball", new Vector3(-1.95f, 1f, 0.25f));
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = ball.AddComponent<Rigidbody>();
        pair.Start();
        PhysicsWorld physics = pair.Grid.Physics;
        pair.Grid.Frames(60);
        float rest = ball.Transform.Position.Y;
        int around = physics.PatchedTriangles;
        Assert.InRange(rest, -0.2f + 0.18f, -0.2f + 0.21f);

        // Held far above the other end of the field, then back over the strip and let go.
        for (int round = 0; round < 2; round++)
        {
            body.IsKinematic = true;
            ball.Transform.Position = new Vector3(4f, 20f, 3f);
            pair.Grid.Frames(40);
            Assert.True(physics.PatchedTriangles == 0, $"round {round}: {physics.PatchedTriangles} triangles stay patched with the body far away");
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            ball.Transform.Position = new Vector3(-1.95f, 1f, 0.25f);
            pair.Grid.Frames(60);
            Assert.InRange(ball.Transform.Position.Y, rest - 2e-3f, rest + 2e-3f);
            Assert.Equal(around, physics.PatchedTriangles);
        }
    }
}
