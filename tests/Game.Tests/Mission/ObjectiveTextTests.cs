/*
 * Opens real levels in a headless host and checks the sentences that the HUD and the failure panel
 * show the player. Each test creates and disposes its own host, and a LevelSession opened on it
 * gives access to the level, its HUD and its outcome. The tests that need play under way call
 * PressStart and run a frame before they read anything. The loss test ends the same level in four
 * ways, then waits for the panel and compares its reason.
 */
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Mission;

/// <summary>The player always knows what to do next, and why a level was lost.</summary>
public class ObjectiveTextTests
{
    [Fact]
    public void The_hud_shows_the_current_objective_in_the_players_words_and_moves_on_with_it()
    {
        using HeadlessHost host = GameHost.Create();
        LevelSession s = LevelSession.Open(host, 4, unlocked: 4);
        s.PressStart();
        host.Frame();

        var text = s.Hud.ObjectiveText!;
        Assert.True(text.SceneObject.ActiveInHierarchy && s.Hud.HUD!.Enabled, "no objective is shown while playing");
        Assert.Equal(s.Level.objectiveManager!.getObjectiveDescription(0), text.Value);
        Assert.DoesNotContain("marker", text.Value);

        // The same text component is read again with no frame in between, so completing objective
        // 0 by its code name has to update the HUD within the call.
        s.Level.TaskCompleted(s.Level.objectiveManager.getObjectiveName(0));
        Assert.Equal(s.Level.objectiveManager.getObjectiveDescription(1), text.Value);
    }

    [Fact]
    public void No_objective_of_any_level_reads_like_a_note()
    {
        using HeadlessHost host = GameHost.Create();
        // Bad sentences are collected over all ten levels, so one failing run lists them all
        // instead of stopping at the first.
        var notes = new List<string>();
        for (int level = 1; level <= 10; level++)
        {
            LevelSession s = LevelSession.Open(host, level, unlocked: 10);
            ObjectiveManager objectives = s.Level.objectiveManager!;
            for (int i = 0; i < objectives.getObjectivesCount(); i++)
            {
                string d = objectives.getObjectiveDescription(i);
                // A player's sentence: not empty, not about markers, not quoting the objective's code name.
                string name = objectives.getObjectiveName(i);
                // && binds tighter than ||, so quoting the code name counts only when that name
                // has a digit in it. A name like "Reach2" inside the sentence is a note, while a
                // plain word like "Reach" may appear there.
                if (d.Length < 10 || d.Contains("marker", StringComparison.OrdinalIgnoreCase) || d.Contains(name, StringComparison.Ordinal) && name.Any(char.IsDigit))
                {
                    notes.Add($"level {level}: \"{d}\"");
                }
            }
        }
        Assert.True(notes.Count == 0, string.Join("\n", notes));
    }

    public static TheoryData<string, string> Losses => new()
    {
        { "timer", FailReasons.TimeUp },
        { "player died", FailReasons.Hurt },
        { "pet died", FailReasons.PetLost },
        { "script", "The wild was tougher this time." },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void The_failure_panel_says_why_the_level_was_lost(string how, string expected)
    {
        using HeadlessHost host = GameHost.Create();
        LevelSession s = LevelSession.Open(host, 4, unlocked: 4);
        s.PressStart();
        host.Frame();
        switch (how)
        {
            case "timer":
                // One frame's worth of time is left, so the next frame uses it up and the loss
                // comes from the timer itself.
                s.Level.ObjectiveTimer = host.FrameTime;
                host.Frame();
                break;
            case "player died":
            case "pet died":
                // The two death cases differ only in the object's name and tag; the expected
                // reason follows the tag, Ally for the pet and Player for the animal.
                var victim = new SceneObject(how) { Tag = how == "pet died" ? Tags.Ally : Tags.Player };
                StatusC status = host.Game.Adopt(victim).AddComponent<StatusC>();
                status.health = 0;
                status.Death();
                break;
            default:
                // Failing through the outcome gives no cause, so the general sentence is expected.
                s.Outcome.onFail();
                break;
        }

        // The panel need not be up in the frame of the loss, so the host runs until it is active
        // before the reason is read.
        Assert.True(host.RunUntil(() => s.Hud.LevelFailPopup!.ActiveInHierarchy, 3), "no failure panel");
        Assert.Equal(expected, s.Hud.FailReasonText!.Value);
    }
}
