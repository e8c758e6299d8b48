/*
 * Checks how an idle monster passes the time: walking a list of waypoints, or wandering about its
 * home. The target of each MonsterFixture stands 500 m off, beyond any search, so the AI stays
 * Idle and the patrol component added before Scene.Start does the moving. The tests step frames
 * and read the patrol's state, where 2 goes with a walk to headToPoint and 1 with a walk along a
 * random heading, or they measure the monster's position.
 */
using System.Numerics;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Movement;

public class PatrolTests
{
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0 })]
    [InlineData(1, new int[0])]   // one waypoint counts as none: random headings
    public void An_idle_monster_walks_its_waypoints_in_order(int count, int[] order)
    {
        // No target anywhere: the monster stays idle and patrols.
        using var f = new MonsterFixture(new Vector3(0f, 0f, 500f));
        PatrollingAiWaypointC patrol = f.Ai.SceneObject.AddComponent<PatrollingAiWaypointC>();
        patrol.randomWaypoints = false;
        patrol.idleDuration = 0.2f;
        // The list is emptied first, so that it holds exactly the points the test adds.
        patrol.waypoints.Clear();
        var points = new[] { new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 4f) };
        for (int i = 0; i < count; i++)
        {
            SceneObject w = f.Scene.Add("Waypoint" + i, points[i]);
            patrol.waypoints.Add(w.Transform);
        }
        f.Scene.Start();
        var visited = new List<int>();
        var headings = new HashSet<int>();
        // With waypoints, the loop ends once enough visits are recorded, and after 600 frames at
        // the latest, so a stuck monster fails the test instead of hanging it. With an empty order
        // it runs 250 frames to show that no visit happens.
        for (int frame = 0; order.Length == 0 ? frame < 250 : frame < 50 * 12 && visited.Count < order.Length; frame++)
        {
            f.Scene.Frames(1);
            // One walk lasts many frames, so a waypoint is noted when it differs from the last one
            // noted. The final 0 in the three-point row shows the list starting over.
            if (patrol.state == 2 && (visited.Count == 0 || patrol.waypoints.IndexOf(patrol.headToPoint) != visited[^1]))
            {
                visited.Add(patrol.waypoints.IndexOf(patrol.headToPoint));
            }
            if (patrol.state == 1)
            {
                headings.Add((int)MathF.Round(f.Ai.Transform.EulerAngles.Y));
            }
        }
        // In the one-point row this must stay empty, although the list does hold a waypoint.
        Assert.Equal(order, visited);
        if (count < 2)
        {
            Assert.NotEmpty(headings);
            Assert.Equal(AIState.Idle, f.Ai.followState);
        }
    }

    [Fact]
    public void A_long_frame_does_not_carry_the_monster_past_its_waypoint()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 500f));
        PatrollingAiWaypointC patrol = f.Ai.SceneObject.AddComponent<PatrollingAiWaypointC>();
        patrol.randomWaypoints = false;
        patrol.idleDuration = 0f;
        // At 50 frames a second this is 0.8 m a frame, so two full steps would end at 1.6 m, past
        // the waypoint at 1 m.
        patrol.speed = 40f;
        patrol.waypoints.Clear();
        patrol.waypoints.Add(f.Scene.Add("A", new Vector3(0f, 0f, 1f)).Transform);
        patrol.waypoints.Add(f.Scene.Add("B", new Vector3(0f, 0f, -30f)).Transform);
        f.Scene.Start();
        f.Scene.Frames(3);
        Assert.InRange(f.Ai.Transform.Position.Z, 0f, 1.05f);
    }

    [Fact]
    public void A_walk_into_a_rock_is_given_up_and_a_wander_keeps_near_home()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 500f));
        f.Scene.Box("Rock", new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 1f));
        PatrollingAiWaypointC patrol = f.Ai.SceneObject.AddComponent<PatrollingAiWaypointC>();
        patrol.randomWaypoints = false;
        patrol.idleDuration = 0.1f;
        patrol.walkTimeout = 2f;
        patrol.waypoints.Clear();
        // The rock fills z from 2.5 to 3.5 across the straight line to this point, while Side can
        // be reached without crossing it.
        patrol.waypoints.Add(f.Scene.Add("Behind", new Vector3(0f, 0f, 8f)).Transform);
        patrol.waypoints.Add(f.Scene.Add("Side", new Vector3(-5f, 0f, 0f)).Transform);
        f.Scene.Start();
        bool turnedAway = false;
        // Four seconds leave time for the two-second walk timeout to run out and the next waypoint
        // to be chosen.
        for (int i = 0; i < 50 * 4; i++)
        {
            f.Scene.Frames(1);
            turnedAway |= patrol.headToPoint?.SceneObject.Name == "Side";
        }
        Assert.True(turnedAway, "the monster kept walking into the rock");

        using var g = new MonsterFixture(new Vector3(0f, 0f, 500f));
        PatrollingAiC wander = g.Ai.SceneObject.AddComponent<PatrollingAiC>();
        wander.homeRadius = 6f;
        wander.idleDuration = 0.1f;
        // A walk this long gives the monster time to leave the radius, so staying near depends on
        // the walk being cut short.
        wander.moveDuration = 5f;
        g.Scene.Start();
        float farthest = 0f;
        for (int i = 0; i < 50 * 30; i++)
        {
            g.Scene.Frames(1);
            Vector3 p = g.Ai.Transform.Position;
            farthest = MathF.Max(farthest, new Vector2(p.X, p.Z).Length());
        }
        // The upper bound is 6 + 0.25 + 0.5 = 6.75 m, the radius with a little allowance. The
        // lower one rules out a monster that never moved.
        Assert.InRange(farthest, 1f, 6f + 5f * 0.05f + 0.5f);
    }
}
