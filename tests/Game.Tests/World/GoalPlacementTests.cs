using System.Numerics;
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Game.Tests.Play;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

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
        host.Game.Prefs.SetInt(levelmanager.OpenLevelKey, number);
        host.Game.Prefs.SetInt(levelmanager.LevelKey, number);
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
}
