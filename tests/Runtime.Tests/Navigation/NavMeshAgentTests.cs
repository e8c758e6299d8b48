/*
 * Runs a navigation agent in a headless host and checks its route finding, speeding up, braking
 * and arrival, and what a scene change does to the grid. Most tests take host and agent from
 * Walker, which loads a scene with one object and then sets the grid. They pass a goal to
 * SetDestination and let frames run until a condition holds or time runs out. Agent and test share
 * the grid through host.Game.Navigation.Grid, so cells changed there before SetDestination count
 * in the agent's search.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;
using static Wildpath.Runtime.Tests.Navigation.NavGridFixtures;

namespace Wildpath.Runtime.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The agent is made inside the scene callback and carried out through a captured local, so
    /// this relies on LoadScene having run the callback by the time it returns. Setup runs before
    /// the scene receives the object, so settings such as the acceleration are in place before the
    /// first frame. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, NavMeshAgent Agent) Walker(Vector3 start, Action<NavMeshAgent>? setup = null, bool withGrid = true)
    {
        var host = new HeadlessHost(o => o.LogToFile = false);
        NavMeshAgent? agent = null;
        host.LoadScene("field", () =>
        {
            var o = new SceneObject("Walker");
            o.Transform.LocalPosition = start;
            agent = o.AddComponent<NavMeshAgent>();
            setup?.Invoke(agent);
            return new[] { o };
        });
        if (withGrid)
        {
            // Set after the load, because loading a scene drops the grid that was there before it.
            host.Game.Navigation.Grid = FromMap(WallWithGap);
        }
        return (host, agent!);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void An_agent_walks_round_the_wall_and_stops_at_its_stopping_distance(float stoppingDistance)
    {
        (HeadlessHost host, NavMeshAgent agent) = Walker(At(5, 2), a => a.StoppingDistance = stoppingDistance);
        using (host)
        {
            NavGrid grid = host.Game.Navigation.Grid!;
            Vector3 goal = At(15, 2);
            Assert.True(agent.SetDestination(goal));
            Assert.True(agent.HasPath);
            Assert.False(agent.PathPending);
            // Start and goal are ten cells apart in a straight line; a length of 21 to 22 shows
            // that the distance is measured along the path round the wall.
            Assert.InRange(agent.RemainingDistance, 21f, 22f);

            float fastest = 0f;
            // The condition doubles as a probe: each check asserts that the agent is on a walkable
            // cell and records its top speed. Arrival needs zero velocity as well as the distance,
            // since an agent still braking may already be within range.
            bool arrived = host.RunUntil(() =>
            {
                Vector3 p = agent.Transform.Position;
                Assert.True(grid.TryGetCell(p, out int x, out int z) && grid.IsWalkable(x, z), $"walked into a wall at {p}");
                fastest = MathF.Max(fastest, agent.Velocity.Length());
                return agent.RemainingDistance <= stoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero;
            }, maxSeconds: 20);

            Assert.True(arrived);
            // The lower bound shows that it gets up to its speed of 3.5, the upper one that it
            // does not exceed it.
            Assert.InRange(fastest, 3.4f, 3.5f + 1e-3f);
            // The lower bound catches overshooting: for a stopping distance of 2.5 the agent must
            // rest between 2.49 and 2.51 from the goal.
            Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.01f, stoppingDistance + 0.01f);
            Assert.True(agent.HasPath);
            // It stays put once there.
            Vector3 there = agent.Transform.Position;
            host.Frames(30);
            Assert.Equal(there, agent.Transform.Position);
        }
    }

    [Fact]
    public void The_agent_speeds_up_and_faces_its_way()
    {
        (HeadlessHost host, NavMeshAgent agent) = Walker(At(2, 2), a => a.Acceleration = 4f);
        using (host)
        {
            agent.SetDestination(At(2, 9));
            host.Frames(15);
            // A quarter of a second at 4 m/s^2.
            Assert.Equal(1f, agent.Velocity.Length(), 1);
            Assert.True(agent.Velocity.Z > 0);
            // With 4 m/s^2 a speed of 3.5 takes about 53 frames, so after 75 frames the agent is
            // still on its seven-cell way and has had time to turn.
            host.Frames(60);
            Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.99f);
        }
    }

    [Fact]
    public void An_agent_with_no_way_to_its_destination_stands_and_says_so_once()
    {
        (HeadlessHost host, NavMeshAgent agent) = Walker(At(2, 2));
        using (host)
        {
            NavGrid grid = host.Game.Navigation.Grid!;
            // Wall in the cell (15, 2).
            for (int z = 1; z <= 3; z++)
            {
                // Blocks a ring of eight cells and keeps the middle one open, so the goal itself
                // is walkable and the search fails for want of a way in.
                for (int x = 14; x <= 16; x++)
                {
                    grid.SetCell(x, z, x == 15 && z == 2);
                }
            }
            // Asking again with the same goal on later frames must keep failing without adding to
            // the log; the count of 1 below depends on these repeats.
            for (int i = 0; i < 5; i++)
            {
                Assert.False(agent.SetDestination(At(15, 2)));
                host.Frame();
            }
            Assert.False(agent.HasPath);
            Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
            // Infinity, not zero, so a check such as RemainingDistance < 0.01f cannot take a
            // failed search for an arrival.
            Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
            Assert.Equal(At(2, 2), agent.Transform.Position);
            Assert.Equal(1, host.Log.Count("NavMeshAgent on 'Walker' finds no path to (15.5, 0, 2.5)"));
        }
    }

    [Fact]
    public void A_destination_set_before_the_grid_waits_for_it()
    {
        (HeadlessHost host, NavMeshAgent agent) = Walker(At(2, 2), withGrid: false);
        using (host)
        {
            agent.SetDestination(At(2, 6));
            Assert.True(agent.PathPending);
            host.Frames(5);
            Assert.Equal(At(2, 2), agent.Transform.Position);
            // SetDestination is not called again: the agent has to keep the pending goal and
            // search by itself once a grid appears.
            host.Game.Navigation.Grid = FromMap(WallWithGap);
            Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 5));
            Assert.False(agent.PathPending);
            Assert.True(host.Log.Contains("NavMeshAgent on 'Walker' has no navigation grid to walk on yet"));
        }
    }

    [Fact]
    public void A_goal_that_moves_is_followed()
    {
        (HeadlessHost host, NavMeshAgent agent) = Walker(At(2, 2));
        using (host)
        {
            Vector3 goal = At(6, 2);
            // Each check shifts the goal by 0.02 and sets it again, so the agent gets a new
            // destination some 275 times while walking and must make headway in spite of that.
            host.RunUntil(() =>
            {
                goal += new Vector3(0, 0, 0.02f);
                agent.SetDestination(goal);
                return goal.Z > 8f;
            }, 10);
            Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 10));
            // Compares X and Z alone, leaving any difference in height out of it.
            Assert.True(Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z), new Vector2(goal.X, goal.Z)) < 0.01f);
        }
    }

    [Fact]
    public void A_stopped_agent_brakes_and_keeps_its_path()
    {
        (HeadlessHost host, NavMeshAgent agent) = Walker(At(2, 2));
        using (host)
        {
            agent.SetDestination(At(2, 10));
            host.Frames(40);
            agent.IsStopped = true;
            host.Frames(40);
            // Forty frames are enough to brake to an exact zero, not just to a crawl.
            Assert.Equal(Vector3.Zero, agent.Velocity);
            float left = agent.RemainingDistance;
            Assert.True(agent.HasPath);
            agent.IsStopped = false;
            Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 10));
            // An agent that had arrived would also have zero velocity. More than 1 m left proves
            // that it was halted on the way.
            Assert.True(left > 1f);
        }
    }

    [Fact]
    public void A_new_scene_drops_the_old_grid_but_keeps_one_set_while_it_was_created()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.LoadScene("a", () => Array.Empty<SceneObject>());
        host.Game.Navigation.Grid = FromMap("..");
        // Loading a second scene, even an empty one, must clear the grid that was set after the
        // first had loaded.
        host.LoadScene("b", () => Array.Empty<SceneObject>());
        Assert.Null(host.Game.Navigation.Grid);

        NavGrid own = FromMap("...");
        host.LoadScene("c", () =>
        {
            var o = new SceneObject("Level");
            // The field is filled after AddComponent returns, so the test depends on Created
            // running later than that, when the scene is created from the returned objects.
            o.AddComponent<GridSetter>().Grid = own;
            return new[] { o };
        });
        Assert.Same(own, host.Game.Navigation.Grid);
    }

    /// <summary>
    /// Stands in for a level that brings its own grid: it assigns the grid during creation, which
    /// must come after the old one is dropped or the new one would be lost too.
    /// </summary>
    private sealed class GridSetter : Component
    {
        [RuntimeState]
        public NavGrid? Grid;

        protected internal override void Created() => Game.Navigation.Grid = Grid;
    }
}
