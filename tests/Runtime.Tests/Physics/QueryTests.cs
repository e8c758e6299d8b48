/*
 * Checks rays, sweeps and overlaps against distances, points and normals worked out by hand from
 * the size and place of simple shapes. Each test builds its own PhysicsScene, adds colliders,
 * calls Start, and only then queries the scene's PhysicsWorld; the using declaration disposes the
 * scene at the end. Where a collider is moved or resized after Start, the test calls
 * SyncTransforms before it queries again. The tolerant Vector3Comparer at the end also serves
 * other physics tests in this namespace.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

public class QueryTests
{
    private static Collider Target(PhysicsScene scene, string shape)
    {
        // Each target's top surface is at y = 1 over (0.3, 0.2); the side facing -X is at x = -1.
        switch (shape)
        {
            case "box":
                return scene.Box("Target", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
            case "rotated box":
                // Turned a quarter about Y: the same box.
                return scene.Box("Target", Vector3.Zero, new Vector3(2f, 2f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            case "sphere":
            {
                // The centre lies right under the ray at (0.3, 0.2), so the ray meets the pole: y
                // = 0 + 1, with a normal straight up. Off centre the normal would lean.
                SceneObject o = scene.Add("Target", new Vector3(0.3f, 0f, 0.2f));
                o.AddComponent<SphereCollider>().Radius = 1f;
                return o.GetComponent<SphereCollider>()!;
            }
            case "mesh":
            {
                // The object is raised by 1, so local y = 0 is the top at world y = 1 and local y
                // = -2 is the bottom edge at world y = -1.
                SceneObject o = scene.Add("Target", new Vector3(0f, 1f, 0f));
                var mesh = o.AddComponent<MeshCollider>();
                // Winding decides which way a face looks: for corners a, b, c the cross product (b
                // - a) x (c - a) points outwards. For 0, 2, 1 that is (2, 0, 2) x (2, 0, 0) = (0,
                // 4, 0), up; reordering corners would turn the face round.
                mesh.Vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(-1, -2, -1), new(-1, -2, 1)];
                // Top face looking up, and the -X face looking out.
                mesh.Triangles = [0, 2, 1, 0, 3, 2, 0, 4, 5, 0, 5, 3];
                return mesh;
            }
            default:
            {
                // A terrain one metre high over a 4 x 4 m patch, cornered at (-2, 0, -2); flat at y = 1.
                SceneObject o = scene.Add("Target", new Vector3(-2f, 0f, -2f));
                var terrain = o.AddComponent<TerrainCollider>();
                terrain.Columns = 5;
                terrain.CellSize = 1f;
                // 25 heights in 5 columns make 5 rows, so there are 4 x 4 cells of 1 m.
                terrain.Heights = Enumerable.Repeat(1f, 25).ToArray();
                return terrain;
            }
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("rotated box")]
    [InlineData("sphere")]
    [InlineData("mesh")]
    [InlineData("terrain")]
    public void A_ray_down_hits_the_top_with_an_upward_normal_at_the_right_distance(string shape)
    {
        using var scene = new PhysicsScene();
        Collider target = Target(scene, shape);
        scene.Start();

        // From y = 10 to the top at y = 1 is 9 m. The offsets 0.3 and 0.2 differ, which keeps the
        // ray off the diagonal where two triangles of the mesh meet.
        Assert.True(scene.Physics.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, 20f, LayerMask.All, out RaycastHit hit));

        Assert.Same(target, hit.Collider);
        Assert.Equal(9f, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(0.3f, 1f, 0.2f), hit.Point, new Vector3Comparer(0.01f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(0.01f));
        // The same ray cut to 8.9 m ends 0.1 m short of the surface, so the length limit must turn
        // the hit into a miss.
        Assert.False(scene.Physics.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, 8.9f, LayerMask.All, out _));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_ray_sideways_hits_the_side_face(string shape)
    {
        using var scene = new PhysicsScene();
        Target(scene, shape);
        scene.Start();

        // The ray runs level through the side face: from x = -5 to x = -1 is 4 m.
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0.5f, 0.2f), Vector3.UnitX, 20f, LayerMask.All, out RaycastHit hit));

        Assert.Equal(4f, hit.Distance, 0.01f);
        Assert.Equal(-Vector3.UnitX, hit.Normal, new Vector3Comparer(0.01f));
    }

    /// <summary>
    /// In turn: the outer corner of the grid, a corner shared by four cells, the middle of a cell,
    /// and a point on the line x = 2 between two cells. A ray there could slip between neighbouring
    /// triangles if their shared edges left a gap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 0.5f)]
    public void Rays_find_terrain_on_corners_and_edges_of_its_cells(float x, float z)
    {
        using var scene = new PhysicsScene();
        SceneObject o = scene.Add("Hill", Vector3.Zero);
        var terrain = o.AddComponent<TerrainCollider>();
        terrain.Columns = 4;
        terrain.CellSize = 1f;
        // Stored row by row along X, four to a row: index 5 is (1, 1) with height 1, index 10 is
        // (2, 2) with height 2. At (2, 0.5) the height is halfway between 0 and 1, so 0.5.
        terrain.Heights = [0, 0, 0, 0, 0, 1, 1, 0, 0, 1, 2, 0, 0, 0, 0, 0];
        scene.Start();

        Assert.True(scene.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 20f, LayerMask.All, out RaycastHit hit));

        Assert.Equal(terrain.HeightAt(new Vector3(x, 0f, z))!.Value, hit.Point.Y, 0.001f);
        // Several triangles with different slopes can meet at the point, so only the upward side
        // of the normal is certain.
        Assert.True(hit.Normal.Y > 0f);
    }

    [Fact]
    public void Masks_triggers_and_starting_inside_decide_what_a_ray_sees()
    {
        using var scene = new PhysicsScene();
        // Along +Z the boxes span 2.5 to 3.5 (Near), 1.5 to 2.5 (Mist, a trigger), 5.5 to 6.5
        // (Far) and -0.5 to 0.5 (Around, which holds the ray's origin).
        scene.Box("Near", new Vector3(0f, 0f, 3f), Vector3.One, layer: 3);
        scene.Box("Mist", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        scene.Box("Far", new Vector3(0f, 0f, 6f), Vector3.One, layer: 4);
        scene.Box("Around", Vector3.Zero, Vector3.One);
        scene.Start();
        PhysicsWorld physics = scene.Physics;

        // Gives the name of the first collider the ray meets, or null on a miss, so each mask can
        // be checked in one line.
        string? First(int mask, bool triggers = false) =>
            physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out RaycastHit hit, triggers) ? hit.Collider!.SceneObject.Name : null;

        // Around is not reported although the ray starts inside it, and Mist is skipped because
        // triggers are left out unless asked for.
        Assert.Equal("Near", First(LayerMask.All));
        Assert.Equal("Far", First(LayerMask.GetMask(4)));
        Assert.Null(First(LayerMask.GetMask(5)));
        Assert.Equal("Mist", First(LayerMask.All, triggers: true));

        var hits = new List<RaycastHit>();
        // The list comes back nearest first, without Mist and Around: the front faces are at 3 -
        // 0.5 = 2.5 and 6 - 0.5 = 5.5.
        Assert.Equal(2, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, hits));
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.Collider!.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        // The end point limits a linecast: 2.6 is just past Near's face at 2.5, while 2.4 below
        // stops short of it. Both segments enter Mist, which does not count.
        Assert.True(physics.Linecast(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2.6f), out RaycastHit line));
        Assert.Equal("Near", line.Collider!.SceneObject.Name);
        Assert.False(physics.Linecast(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2.4f)));
    }

    [Fact]
    public void Sweeps_and_overlaps_report_the_colliders_they_meet()
    {
        using var scene = new PhysicsScene();
        scene.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        SceneObject ball = scene.Add("Ball", new Vector3(0f, 0f, 3f));
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        scene.Box("Zone", new Vector3(0f, 0f, -3f), Vector3.One, trigger: true);
        scene.Start();
        PhysicsWorld physics = scene.Physics;

        // Distance is how far the centre travels: the wall's face is at x = 4.5, so a sphere of
        // radius 0.5 stops after 4 m and touches at x = 4.5. The capsule below, of radius 0.25,
        // gets 4.25 m.
        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out RaycastHit sphere, 20f));
        Assert.Equal(4f, sphere.Distance, 0.02f);
        Assert.Equal(-Vector3.UnitX, sphere.Normal, new Vector3Comparer(0.02f));
        Assert.Equal(4.5f, sphere.Point.X, 0.02f);

        Assert.True(physics.CapsuleCast(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.25f, Vector3.UnitX, out RaycastHit capsule, 20f));
        Assert.Equal(4.25f, capsule.Distance, 0.02f);

        var found = new List<Collider>();
        // The centres are 1 m apart and the radii add up to 1.1, so the spheres overlap. In the
        // next query they are 1.2 m apart with radii adding up to 0.75, so nothing is found.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, 2f), 0.6f, found));
        Assert.Equal("Ball", found[0].SceneObject.Name);
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0f, 0f, 1.8f), 0.25f, found));
        // Only the trigger Zone is within reach here, so the answer depends on includeTriggers
        // alone.
        Assert.False(physics.CheckSphere(new Vector3(0f, 0f, -3f), 1f));
        Assert.True(physics.CheckSphere(new Vector3(0f, 0f, -3f), 1f, includeTriggers: true));
    }

    [Fact]
    public void Colliders_follow_their_objects_and_disabled_ones_are_gone()
    {
        using var scene = new PhysicsScene();
        BoxCollider box = scene.Box("Crate", Vector3.Zero, Vector3.One);
        scene.Start();
        PhysicsWorld physics = scene.Physics;

        box.Transform.Position = new Vector3(10f, 0f, 0f);
        // Brings the moved transform into the physics world before the queries; the ray at the old
        // place must then miss and the one at the new place hit.
        physics.SyncTransforms();
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _));
        Assert.True(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _));
        Assert.Equal(new Vector3(10f, 0f, 0f), box.Bounds.Center, new Vector3Comparer(0.05f));

        // The box is 4 m high about its centre, so its top rises to y = 2 and the ray from y = 5
        // travels 3 m.
        box.Size = new Vector3(1f, 4f, 1f);
        physics.SyncTransforms();
        Assert.True(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out RaycastHit tall));
        Assert.Equal(3f, tall.Distance, 0.01f);

        // Disabling must take effect at once: no SyncTransforms comes before the next ray.
        box.Enabled = false;
        Assert.False(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _));
    }

    [Fact]
    public void Broken_terrain_and_mesh_data_are_reported_and_give_no_collision()
    {
        using var scene = new PhysicsScene();
        var terrain = scene.Add("Field", Vector3.Zero).AddComponent<TerrainCollider>();
        terrain.Columns = 3;
        // Five heights do not fill whole rows of three columns.
        terrain.Heights = [0, 0, 0, 0, 0];
        var mesh = scene.Add("Statue", Vector3.Zero).AddComponent<MeshCollider>();
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        // Index 7 points past the three vertices, whose valid indices are 0 to 2.
        mesh.Triangles = [0, 1, 7];
        scene.Start();

        Assert.Contains(scene.Game.Log.Lines, l => l.Contains("TerrainCollider on 'Field' has no collision", StringComparison.Ordinal));
        Assert.Contains(scene.Game.Log.Lines, l => l.Contains("MeshCollider on 'Statue' has no collision: index 7", StringComparison.Ordinal));
        Assert.False(scene.Physics.Raycast(new Vector3(0.2f, 5f, 0.2f), -Vector3.UnitY, 10f, LayerMask.All, out _));
    }
}

/// <summary>
/// Compares vectors by the distance between them, not component by component, so the tolerance is
/// the radius of a ball around the expected value.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the value: two vectors that count
    /// as equal could hash differently. A constant keeps the rule that equal values have equal
    /// hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
