using System.Numerics;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Tests.Physics;

namespace Wildpath.Runtime.Tests.Navigation;

public class NavPhysicsBakeTests
{
    [Fact]
    public void Baking_from_colliders_finds_ground_walls_steps_and_looks_through_characters()
    {
        using var scene = new PhysicsScene();
        scene.Ground(10f);
        // A wall across x = 0 from z = -10 to 4, leaving a way round at the north end.
        scene.Box("Wall", new Vector3(0f, 1.5f, -3f), new Vector3(1f, 3f, 14f));
        // A step 0.3 m up, and a beam 1 m above the ground that a walker cannot pass under.
        scene.Box("Step", new Vector3(6f, 0.15f, -6f), new Vector3(2f, 0.3f, 2f));
        scene.Box("Beam", new Vector3(-6f, 1.2f, 6f), new Vector3(2f, 0.4f, 2f));
        scene.Controller("Walker", new Vector3(-6f, 0f, -6f));
        scene.Start();

        NavGrid grid = NavGrid.BakeFromPhysics(scene.Physics, new Vector2(-10f, -10f), new Vector2(20f, 20f), 0.5f);
        bool Walkable(float x, float z) => grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz) && grid.IsWalkable(cx, cz);

        Assert.True(Walkable(-5f, 0f));
        // The wall's top is ground of its own, 3 m up: no step leads there.
        Assert.True(grid.TryGetCell(new Vector3(0.1f, 0, 0f), out int wx, out int wz));
        Assert.Equal(3f, grid.HeightOf(wx, wz), 3);
        Assert.False(grid.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(0.1f, 3f, 0f), new List<Vector3>()));
        // Within a walker's radius of the wall there is no room.
        Assert.False(Walkable(0.7f, 0f));
        Assert.True(Walkable(1.6f, 0f));
        Assert.True(Walkable(6f, -6f));
        Assert.True(grid.TryGetCell(new Vector3(6f, 0, -6f), out int sx, out int sz));
        Assert.Equal(0.3f, grid.HeightOf(sx, sz), 3);
        // One layer of ground: the beam's top is the surface there, out of a walker's reach.
        Assert.True(grid.TryGetCell(new Vector3(-6f, 0, 6f), out int bx, out int bz));
        Assert.Equal(1.4f, grid.HeightOf(bx, bz), 3);
        Assert.False(grid.LineOfSight(new Vector3(-9f, 0f, 6f), new Vector3(-3f, 0f, 6f)));
        // The character standing there is not part of the level.
        Assert.True(Walkable(-6f, -6f));

        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), corners));
        // The step is part of the way: beside it there is room, on it too.
        Assert.True(Walkable(4.6f, -6f));
        Assert.True(grid.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(6f, 0.3f, -6f), corners));
        Assert.Contains(corners, c => c.Z > 4f);
    }

    [Fact]
    public void An_agent_with_a_character_controller_walks_through_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground(10f);
        CharacterController controller = scene.Controller("Walker", new Vector3(-5f, 0f, 0f));
        NavMeshAgent agent = controller.SceneObject.AddComponent<NavMeshAgent>();
        scene.Start();
        scene.Game.Navigation.Grid = NavGrid.BakeFromPhysics(scene.Physics, new Vector2(-10f, -10f), new Vector2(20f, 20f), 0.5f);

        agent.SetDestination(new Vector3(5f, 0f, 0f));
        Assert.True(scene.Host.RunUntil(() => agent.RemainingDistance < 0.05f, 10));
        Assert.Equal(5f, agent.Transform.Position.X, 1);
        Assert.True(controller.Velocity.X > 0f || agent.Velocity == Vector3.Zero);
    }
}
