using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

public class PropCollidersTests
{
    /// <summary>Three trunks in one instanced draw, the object itself moved and turned, the middle one twice the size.</summary>
    private static (PhysicsScene Scene, InstancedProps Props) Forest(PropShape shape)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        SceneObject forest = scene.Add("Forest", new Vector3(0f, 0f, 10f));
        forest.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        InstancedProps props = forest.AddComponent<InstancedProps>();
        // A post 0.5 m square and 2 m tall standing on y = 0, drawn and (for the mesh shape) felt.
        Mesh post = Primitives.Box(new Vector3(0.5f, 2f, 0.5f), "post");
        props.Mesh = new Mesh("post", post.Vertices.Select(v => v + Vector3.UnitY).ToArray(), post.Triangles, post.Normals, post.Uvs);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        props.Add(new Vector3(-4f, 0f, 0f), turn, Vector3.One);
        props.Add(new Vector3(0f, 0f, 0f), Quaternion.Identity, new Vector3(2f));
        props.Add(new Vector3(4f, 0f, 0f), turn, Vector3.One);
        PropColliders solid = forest.AddComponent<PropColliders>();
        solid.Shape = shape;
        solid.Center = new Vector3(0f, 1f, 0f);
        solid.Radius = 0.25f;
        solid.Height = 2f;
        solid.Size = new Vector3(0.5f, 2f, 0.5f);
        return (scene, props);
    }

    [Theory]
    [InlineData(PropShape.Capsule)]
    [InlineData(PropShape.Box)]
    [InlineData(PropShape.Hull)]
    public void Every_placement_is_solid_where_it_is_drawn_at_its_own_size(PropShape shape)
    {
        (PhysicsScene scene, InstancedProps props) = Forest(shape);
        using PhysicsScene _ = scene;
        scene.Start();
        scene.Frames(1);

        // The object is turned a quarter about Y, so its x axis runs along world -z: the trunks stand at z 14, 10 and 6.
        foreach ((float z, float halfWidth) in new[] { (14f, 0.25f), (10f, 0.5f), (6f, 0.25f) })
        {
            Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0.8f, z), Vector3.UnitX, 10f, LayerMask.All, out RaycastHit hit), $"no trunk at z {z}");
            // A box turned by 0.7 rad shows a corner a little wider than its half width.
            Assert.InRange(hit.Point.X, -halfWidth * 1.45f, -halfWidth + 0.01f);
        }
        // Between them, and above the scaled-down trunks, there is nothing.
        Assert.False(scene.Physics.Raycast(new Vector3(-5f, 0.8f, 8f), Vector3.UnitX, 10f));
        Assert.False(scene.Physics.Raycast(new Vector3(-5f, 2.8f, 14f), Vector3.UnitX, 10f));
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 2.8f, 10f), Vector3.UnitX, 10f), "the doubled trunk is not 4 m tall");

        // Moving a placement moves its shape.
        props.Instances[0] = Matrix4x4.CreateTranslation(-4f, 0f, 3f);
        props.MarkChanged();
        scene.Frames(1);
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0.8f, 14f), Vector3.UnitX, 10f, LayerMask.All, out RaycastHit moved));
        Assert.InRange(moved.Point.X, 2.74f, 2.76f); // 3 m along the object's z axis, which is world x
    }

    [Fact]
    public void A_walker_stops_at_an_instanced_trunk()
    {
        using PhysicsScene scene = Forest(PropShape.Capsule).Scene;
        CharacterController cc = scene.Controller("Walker", new Vector3(-4f, 0.1f, 10f));
        scene.Start();

        PhysicsScene.Walk(cc, new Vector3(4f, 0f, 0f), 2f);

        // Stopped at the doubled trunk (radius 0.5 m), sliding round it only a little.
        Vector3 p = cc.Transform.Position;
        Assert.InRange(p.X, -0.5f - cc.Radius - cc.SkinWidth - 0.05f, -0.5f - cc.Radius + 0.01f);
        Assert.InRange(p.Z, 9.9f, 10.1f);
    }
}

public class MeshColliderOfMeshTests
{
    /// <summary>A drawn mesh as its own collider: as triangles (a shell) or as one convex hull (solid through).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_collider_takes_the_drawn_mesh_and_convex_makes_it_solid_through(bool convex)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        SceneObject rock = scene.Add("Rock", new Vector3(0f, 0f, 0f));
        rock.Transform.LocalScale = new Vector3(2f);
        MeshCollider collider = rock.AddComponent<MeshCollider>();
        collider.Mesh = Primitives.Box(new Vector3(1f, 1f, 1f), "block");
        collider.Convex = convex;
        CharacterController cc = scene.Controller("Walker", new Vector3(-4f, 0.1f, 0f), layer: 3);
        scene.Start();
        scene.Frames(1);

        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, 10f, 1 << rock.Layer, out RaycastHit hit));
        Assert.Equal(-1f, hit.Point.X, 2);
        // Only the hull is solid inside: a shell has nothing where its middle is.
        Assert.Equal(convex, scene.Physics.CheckSphere(new Vector3(0f, 0.5f, 0f), 0.2f, 1 << rock.Layer));

        PhysicsScene.Walk(cc, new Vector3(4f, 0f, 0f), 1.5f);
        Assert.InRange(cc.Transform.Position.X, -1f - cc.Radius - cc.SkinWidth - 0.05f, -1f - cc.Radius + 0.01f);
    }

    // A hull squashed flat, or to nothing, has no volume to build a shape from.
    [Theory]
    [InlineData("Flat rock", 2f, 0f, "has no collision")]
    [InlineData("Pebble", 1e-30f, 1e-30f, "has no collision")]
    public void A_convex_rock_squashed_flat_or_to_nothing_has_no_collision_and_says_so_instead_of_stopping_the_frame(string name, float across, float up, string said)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        SceneObject rock = scene.Add(name, new Vector3(0f, 0f, 0f));
        rock.Transform.LocalScale = new Vector3(across, up, across);
        MeshCollider collider = rock.AddComponent<MeshCollider>();
        collider.Mesh = Primitives.Box(new Vector3(1f, 1f, 1f), "block");
        collider.Convex = true;
        scene.Start();
        scene.Frames(3);

        Assert.Single(scene.Game.Log.Lines, l => l.Contains($"'{name}'", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
    }
}
