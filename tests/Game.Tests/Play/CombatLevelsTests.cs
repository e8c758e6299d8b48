/*
 * Plays levels 5, 9 and 10 to their end through a LevelSession, which opens the level and presses
 * Start OK, and a FightingPlayer, which walks and fights. Each of those tests loops until the
 * outcome is decided or a budget of game time runs out, choosing on each pass between the nearest
 * enemy and the next place to go. The loops step no frames themselves, so the player's calls are
 * what move the clock on. AssertWonWithThePanel judges the result afterwards, and a last test
 * checks which companion the call brings in two levels opened one after the other.
 */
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
    /// <summary>
    /// Searches depth first and stops at the first match. A name that is not there gives null in
    /// spite of the mark at the end, and the caller then fails when it uses the result.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Named(c, name)).FirstOrDefault(f => f != null)!;

    private void AssertWonWithThePanel(HeadlessHost host, LevelSession s, FightingPlayer player)
    {
        // The outcome is checked before the wait, so a lost or unfinished run fails at once with
        // the player's state in the message.
        Assert.True(s.Outcome.Outcome == LevelOutcome.Won, "not won. " + player.Describe());
        output.WriteLine(player.Describe());
        // The panel follows the win only after SuccessDelay, so the wait is that long plus 2
        // seconds.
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
                // Add is true only the first time an object is met, and the first two are not
                // counted: after seven different beasts the count stands at 5.
                if (seen.Add(e) && seen.Count > 2)
                {
                    spawnedLater++;
                }
            }
            if (s.Level.ObjectiveName == "Enemy")
            {
                // Reaching the ridge is also a completed objective, so one is taken off: 3
                // completed must read as "2 of 7 beasts down".
                int down = s.Level.ObjectiveCompleted - 1;
                Assert.Contains($"{down} of 7 beasts down", objective.Value);
            }
            // On the way up only enemies within 8 are fought, so the walk is not given up for
            // distant ones; on the hunting ground the range grows to 30.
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
                // With no beast in range and no ring to reach, the animal keeps to a fixed spot
                // until another one comes.
                player.WalkTo(new Vector3(-8f, 0f, 40f));
            }
        }
        player.Stop();
        AssertWonWithThePanel(host, s, player);
        Assert.True(spawnedLater >= 3, $"only {spawnedLater} beasts came out of the pines after the first two");
        // A win alone would not show that the pup took part, so its own fighting time is checked.
        Assert.True(player.PupFightSeconds > 3, $"the pup fought only {player.PupFightSeconds:F1} s. " + player.Describe());
        Assert.True(player.SkillsPressed > 0);
    }

    [Fact]
    public void The_old_stag_is_led_through_the_deep_woods_to_his_herd_while_the_animal_and_its_pup_fight_off_the_monsters()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 9, unlocked: 9);
        SceneObject stag = Named(s.Root, "Old stag");
        EscortC escort = stag.GetComponent<EscortC>()!;
        StatusC stagStatus = stag.GetComponent<StatusC>()!;
        Vector3 stagStart = stag.Transform.Position;
        host.Seconds(3);
        // Three seconds pass before Start OK to show that the stag waits for it; 0.2 leaves room
        // for small movement as he settles.
        Assert.True(Vector3.Distance(stag.Transform.Position, stagStart) < 0.2f, "the stag set off before Start OK");
        s.PressStart();
        host.Frame();
        var player = new FightingPlayer(host, s);
        Assert.True(player.CallPup(), "7 did not call the pup");
        CompanionHud hud = player.Walk.Player.GetComponent<CompanionHud>()!;
        host.Frame();
        // The pup has been called as well, yet the HUD has to show the stag here.
        Assert.Same(stagStatus, hud.Companion);

        double end = host.Game.Clock.Now + 300;
        bool stoodForAFight = false;
        int hurtBy = 0;
        while (!s.Outcome.IsOver && host.Game.Clock.Now < end)
        {
            if (stagStatus.health < stagStatus.totalMaxHealth)
            {
                // Written only while he is below full health, so the last loss seen survives if he
                // heals later.
                hurtBy = stagStatus.totalMaxHealth - stagStatus.health;
            }
            SceneObject? enemy = player.NearestEnemy(14f);
            float fromStag = OnFootPlayer.Flat(stag.Transform.Position - player.Walk.Position).Length();
            // A fight is taken up only within 16 of the stag, so the animal does not leave him
            // behind. With an enemy 10 away but the stag 20 away, it walks back to him first.
            if (enemy != null && fromStag < 16f)
            {
                // Noted before the fight changes the scene, and kept once true: the stag was
                // standing still with an enemy inside his fear range.
                stoodForAFight |= !escort.Walking && OnFootPlayer.Flat(enemy.Transform.Position - stag.Transform.Position).Length() < escort.FearRange;
                player.Fight(enemy);
            }
            else if (fromStag > 4f)
            {
                player.WalkTo(stag.Transform.Position);
            }
            else
            {
                player.StandBy();
            }
        }
        player.Stop();
        AssertWonWithThePanel(host, s, player);
        Assert.True(OnFootPlayer.Flat(stag.Transform.Position - Named(s.Root, "Herd").Transform.Position).Length() < 3.5f, "the stag is not with his herd");
        // Either sign will do, since a stag who lost no health may still have stopped for a
        // monster that came close.
        Assert.True(hurtBy > 0 || stoodForAFight, "no monster ever came near the stag");
        Assert.True(stagStatus.health > 0);
    }

    [Fact]
    public void Old_Ironhide_is_brought_down_in_his_clearing_by_the_animal_and_its_pup()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 10, unlocked: 10);
        s.PressStart();
        host.Frame();
        var player = new FightingPlayer(host, s);
        Assert.True(player.CallPup(), "7 did not call the pup");
        SceneObject boss = Named(s.Root, "Old Ironhide");
        // Taken before the fight, so the boss's state can still be read at the end without finding
        // him in the scene again.
        StatusC bossStatus = boss.GetComponent<StatusC>()!;

        double end = host.Game.Clock.Now + 360;
        while (!s.Outcome.IsOver && host.Game.Clock.Now < end)
        {
            // Until the clearing is reached only enemies within 10 are fought; after that the
            // range of 40 takes in the boss from farther off.
            SceneObject? enemy = player.NearestEnemy(s.Level.ObjectiveName == "Clearing" ? 10f : 40f);
            if (enemy != null)
            {
                player.Fight(enemy);
            }
            else if (player.Walk.Target() is SceneObject ring && s.Level.ObjectiveName == "Clearing")
            {
                player.WalkTo(ring.Transform.Position);
            }
            else
            {
                // With nobody in range and no ring left to reach, the animal heads for the boss
                // himself.
                player.WalkTo(boss.Transform.Position);
            }
        }
        player.Stop();
        AssertWonWithThePanel(host, s, player);
        // The level has to end with the boss dead, not merely with a win recorded.
        Assert.True(bossStatus.dead);
    }

    [Fact]
    public void In_the_high_den_the_call_brings_the_badger_cub_and_the_hunt_opened_next_still_brings_the_wolf_pup()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        // The den is opened first on purpose: the hunt comes after it in the same game, so a
        // companion swap that outlived the den would show up there.
        LevelSession den = LevelSession.Open(host, 10, unlocked: 10);
        den.PressStart();
        host.Frame();
        var player = new FightingPlayer(host, den);
        Assert.True(player.CallPup(), "7 did not call the companion");
        Assert.Equal("Badger cub", player.Pup!.Status!.characterName);
        CompanionHud hud = player.Walk.Player.GetComponent<CompanionHud>()!;
        host.Frame();
        // With no one to escort in this level, the HUD shows the called companion itself.
        Assert.Same(player.Pup.Status, hud.Companion);

        // The animal's own template is untouched: the next level's call is the pup's again.
        LevelSession hunt = LevelSession.Open(host, 5, unlocked: 10);
        hunt.PressStart();
        host.Frame();
        // A new player is needed because the first one was made for the den's session.
        var again = new FightingPlayer(host, hunt);
        Assert.True(again.CallPup(), "7 did not call the pup in the hunt");
        Assert.Equal("Wolf pup", again.Pup!.Status!.characterName);
    }
}
