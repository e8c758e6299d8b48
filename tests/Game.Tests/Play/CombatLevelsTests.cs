using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>The three combat levels played from Start OK to the success panel with the keys and the mouse.</summary>
public class CombatLevelsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static SceneObject Named(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Named(c, name)).FirstOrDefault(f => f != null)!;

    private void AssertWonWithThePanel(HeadlessHost host, LevelSession s, FightingPlayer player)
    {
        Assert.True(s.Outcome.Outcome == LevelOutcome.Won, "not won. " + player.Describe());
        output.WriteLine(player.Describe());
        Assert.True(host.RunUntil(() => s.Hud.LevelUpPopup!.ActiveInHierarchy, GameManager.SuccessDelay + 2), "the success panel never showed");
    }

    [Fact]
    public void The_hunt_on_the_pine_ridge_is_won_by_the_animal_and_its_pup_bringing_down_five_beasts_that_keep_coming()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 5, unlocked: 5);
        s.PressStart();
        host.Frame();
        var player = new FightingPlayer(host, s);
        Text objective = s.Hud.ObjectiveText!;
        Assert.True(player.CallPup(), "7 did not call the pup");

        // Up the path to the hunting ground (monsters that come on the way are fought).
        double end = host.Game.Clock.Now + 300;
        var seen = new HashSet<SceneObject>();
        int spawnedLater = 0;
        while (!s.Outcome.IsOver && host.Game.Clock.Now < end)
        {
            foreach (SceneObject e in host.Game.FindAllWithTag(Tags.Enemy))
            {
                if (seen.Add(e) && seen.Count > 2)
                {
                    spawnedLater++;
                }
            }
            if (s.Level.ObjectiveName == "Enemy")
            {
                int down = s.Level.ObjectiveCompleted - 1;
                Assert.Contains($"{down} of 7 beasts down", objective.Value);
            }
            SceneObject? enemy = player.NearestEnemy(s.Level.ObjectiveName == "Ridge" ? 8f : 30f);
            if (enemy != null)
            {
                player.Fight(enemy);
            }
            else if (s.Level.ObjectiveName == "Ridge" && player.Walk.Target() is SceneObject ring)
            {
                player.WalkTo(ring.Transform.Position);
            }
            else
            {
                player.WalkTo(new Vector3(-8f, 0f, 40f));
            }
        }
        player.Stop();
        AssertWonWithThePanel(host, s, player);
        Assert.True(spawnedLater >= 3, $"only {spawnedLater} beasts came out of the pines after the first two");
        Assert.True(player.PupFightSeconds > 3, $"the pup fought only {player.PupFightSeconds:F1} s. " + player.Describe());
        Assert.True(player.SkillsPressed > 0);
    }
}
