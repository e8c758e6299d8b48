using System.Numerics;
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Game.Tests.Play;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.World;

public class GoalPlacementTests
{
    /// <summary>
    /// Every checkpoint and goal of the story levels has room for the animal: on whatever is under it
    /// (the ground, a ledge, a shelf) an animal-sized capsule touches nothing solid, so the player can
    /// stand there, and the win camera that circles it is not inside a rock.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_goal_of_a_level_has_room_for_the_animal(int number)
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, number);
        host.Game.Prefs.SetInt(SavedKeys.Level, number);
        host.LoadScene("1");
        host.Frames(2);
        SceneObject level = host.Game.FindByPath($"Level {number}")!;
        SceneObject player = level.GetComponent<LevelManager>()!.Player!;
        PhysicsWorld physics = host.Game.Physics;
        CharacterController body = player.GetComponent<CharacterController>()!;
        int others = ~(1 << player.Layer);

        var places = level.GetComponentsInChildren<CheckPointSystem>(includeInactive: true).Select(c => c.SceneObject)
            .Concat(level.GetComponentsInChildren<ObjectiveGoal>(includeInactive: true).Select(g => g.SceneObject))
            .ToList();
        Assert.NotEmpty(places);
        var crowded = new List<string>();
        var touching = new List<Collider>();
        foreach (SceneObject place in places)
        {
            Vector3 at = place.Transform.Position;
            // What the animal would stand on there: the first solid thing below a point 1 m above the mark.
            Assert.True(physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 4f, others, out RaycastHit floor),
                $"nothing to stand on at '{place.Name}' {at}");
            Vector3 foot = floor.Point + new Vector3(0f, 0.05f, 0f);
            float r = body.Radius;
            touching.Clear();
            for (float up = r; up <= body.Height - r + 0.01f; up += r)
            {
                physics.OverlapSphere(foot + new Vector3(0f, up + 0.02f, 0f), r, touching, others);
            }
            // The ground under a slope may graze the lowest sphere; it is not in the way.
            touching.RemoveAll(c => c is TerrainCollider);
            if (touching.Count > 0)
            {
                crowded.Add($"'{place.Name}' at {at:F1} is inside {string.Join(", ", touching.Distinct().Select(c => OnFootPlayer.PathOf(c.SceneObject)))}");
            }
        }
        Assert.True(crowded.Count == 0, string.Join("; ", crowded));
    }

    /// <summary>
    /// A walking grid baked from level 1's colliders sees what the player sees: trunks and rocks are
    /// blocked, the den's mouth is reached on foot from the start (down the ledge's slope, round the shelf), and
    /// the shelf top is not: only the log leads up there.
    /// </summary>
    [Fact]
    public void A_grid_baked_from_level_one_goes_round_trees_and_rocks_to_the_den_but_not_up_the_shelf()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        host.Game.Prefs.SetInt(SavedKeys.Level, 1);
        host.LoadScene("1");
        host.Frames(2);
        SceneObject world = host.Game.FindByPath("Level 1/World")!;
        SceneObject player = world.Parent!.GetComponent<LevelManager>()!.Player!;
        int solid = ~(1 << player.Layer);
        NavGrid grid = NavGrid.BakeFromPhysics(host.Game.Physics, new Vector2(-10f, -10f), new Vector2(70f, 70f), 0.5f,
            radius: 0.4f, height: 1.5f, maxClimb: 0.3f, layerMask: solid);

        foreach (string name in new[] { "Props/tree_pine 65", "Props/rock 16", "Structures/Old oak" })
        {
            // Blocked, or a perch on top (a trunk's end inside the crown) that no step reaches from the ground.
            Vector3 at = world.FindChild(name)!.Transform.Position;
            Assert.True(grid.TryGetCell(at, out int x, out int z), $"'{name}' is off the grid");
            Assert.True(!grid.IsWalkable(x, z) || grid.HeightOf(x, z) > at.Y + 0.5f, $"the grid walks through '{name}' at {grid.HeightOf(x, z):F2}");
        }
        var corners = new List<Vector3>();
        Vector3 start = player.Transform.Position;
        // The grid keeps one floor per cell, the topmost: under the den's roof it sees the roof, so the
        // way is asked for to the den's mouth.
        Vector3 den = world.FindChild("Trail/Den mouth")!.Transform.Position;
        Assert.True(grid.FindPath(start, den, corners), "no way on foot from the start to the den");
        Assert.True(Vector3.Distance(corners[^1], den) < 1f, $"the way ends at {corners[^1]}, not at the den {den}");
        Vector3 shelfTop = world.FindChild("Trail/Shelf top")!.Transform.Position;
        Assert.False(grid.FindPath(start, shelfTop, corners) && Vector3.Distance(corners[^1], shelfTop) < 1f, "the shelf top can be walked to without the log");
    }

    /// <summary>
    /// In levels 2 and 3 the animal, put at each checkpoint in turn, walks to the next one with the keys
    /// (a held jump where it stops): the trees and rocks round the way are solid now, and none stands in it.
    /// Level 1 is walked whole by <c>LevelOneTutorialTests</c>.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void From_each_checkpoint_the_next_can_be_walked_to(int number)
    {
        using HeadlessHost host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.Level, number);
        host.LoadScene("1");
        host.Frames(2);
        LevelManager level = host.Game.FindByPath($"Level {number}")!.GetComponent<LevelManager>()!;
        Assert.True(host.RunUntil(() => level.hudPopupManager!.StartOKButton!.SceneObject.ActiveInHierarchy, 15));
        host.ClickPath($"Level {number}/PopCanvas/StartOK");
        host.Frame();
        var play = new OnFootPlayer(host, level);
        List<SceneObject> links = level.SceneObject.GetComponentsInChildren<CheckPointSystem>(includeInactive: true).Select(c => c.SceneObject).ToList();

        var stuck = new List<string>();
        for (int i = 0; i + 1 < links.Count; i++)
        {
            Vector3 to = links[i + 1].Transform.Position;
            play.Player.Transform.Position = links[i].Transform.Position + new Vector3(0f, 0.3f, 0f);
            host.Seconds(0.5);
            if (!WalkTo(host, play, to, 20))
            {
                stuck.Add($"'{links[i].Name}' to '{links[i + 1].Name}': stuck at {play.Position:F1}");
            }
        }
        Assert.True(stuck.Count == 0, string.Join("; ", stuck));
    }

    private static bool WalkTo(HeadlessHost host, OnFootPlayer play, Vector3 to, double seconds)
    {
        double end = host.Game.Clock.RealNow + seconds;
        Vector3 last = play.Position;
        double lastHeadway = host.Game.Clock.RealNow;
        while (host.Game.Clock.RealNow < end)
        {
            if (OnFootPlayer.Flat(to - play.Position).Length() < 1f)
            {
                play.Stop();
                return true;
            }
            if (play.PressOfferedAction())
            {
                lastHeadway = host.Game.Clock.RealNow;
                continue;
            }
            play.Steer(to);
            host.Frame();
            if ((play.Position - last).Length() > 0.3f)
            {
                last = play.Position;
                lastHeadway = host.Game.Clock.RealNow;
            }
            else if (host.Game.Clock.RealNow - lastHeadway > 0.6)
            {
                host.PressKey(Key.Space);
                host.Seconds(0.45);
                host.ReleaseKey(Key.Space);
                lastHeadway = host.Game.Clock.RealNow;
            }
        }
        play.Stop();
        return false;
    }
}
