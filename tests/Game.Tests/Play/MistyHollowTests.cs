/*
 * Plays level 4 on a headless host and checks that the talk with the badger is what opens the way
 * to the cairns. LevelSession opens the level and gives access to its HUD and outcome,
 * OnFootPlayer turns positions into held movement axes, and the host advances the game between
 * checks. The first test depends on its order: hint, talk, gate, cairns, flag, win. The second
 * only opens the level with an event value already set and looks at the gate.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.Tests.World;
using Wildpath.Game.World;
using Wildpath.Game.World.Events;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>Level 4 played as a player: ask the badger, through his gate, cairn to cairn, the flag.</summary>
public class MistyHollowTests
{
    [Fact]
    public void The_hollow_is_won_by_talking_to_the_badger_passing_his_gate_and_raising_the_flag_on_the_last_cairn()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 4, unlocked: 4);
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        Text objective = s.Hud.ObjectiveText!;
        Assert.Contains("badger", objective.Value);
        SceneObject badger = host.Game.FindWithTag(Tags.TriggerEvent)!;
        // Looked up before the talk, so that IsDestroyed can still be asked of this same object
        // once the gate has gone.
        SceneObject gate = FindNamed(s.Root, "Gate bars")!;
        PlayerActivateEvent probe = play.Player.GetComponentInChildren<PlayerActivateEvent>()!;

        // Up to the badger until the hint shows, then E.
        Assert.True(host.RunUntil(() =>
        {
            // Steering sits inside the polled condition, so the axes are aimed afresh at each
            // check as the animal and the camera move.
            play.Steer(badger.Transform.Position);
            return probe.showUi;
        }, 15), "the badger's hint never showed. " + play.Describe());
        // Steer leaves the axes held, so they must be let go or the animal would go on walking.
        play.Stop();
        host.Tap(Key.E);
        EventActivator talk = badger.GetComponent<EventActivator>()!;
        Assert.True(talk.eventRunning, "E did not start the talk");
        Assert.True(GlobalConditionC.freezeAll);
        Text line = s.Root.GetComponentInChildren<DialogueManager>()!.LineText!;
        Assert.True(line.SceneObject.ActiveInHierarchy);
        Assert.False(gate.IsDestroyed);

        // Each line: E shows it whole, Return goes on.
        for (int i = 0; i < 3 && talk.eventRunning; i++)
        {
            // One round handles one line, so three rounds allow three lines at most; a longer talk
            // leaves eventRunning true and fails the assertion after the loop.
            host.Tap(Key.E);
            host.Tap(Key.Return);
        }
        Assert.False(talk.eventRunning);
        Assert.False(GlobalConditionC.freezeAll);
        host.Frame();
        Assert.True(gate.IsDestroyed, "the gate did not open after the talk");
        Assert.Equal("Cairn1", s.Level.ObjectiveName);
        Assert.DoesNotContain("badger", objective.Value);

        // Cairn to cairn like a player, then the flag on the last one.
        double end = host.Game.Clock.Now + 120;
        SceneObject flag = FindNamed(s.Root, "Flag finish")!;
        while (!flag.ActiveInHierarchy && host.Game.Clock.Now < end)
        {
            Assert.False(s.Outcome.IsOver, "lost on the way. " + play.Describe());
            SceneObject? target = play.Target();
            if (target == null)
            {
                // Target is null while no goal or checkpoint is active. The frame must still run,
                // or the clock would stand still and the loop would never reach its end time.
                play.Stop();
                host.Frame();
                continue;
            }
            play.Steer(target.Transform.Position);
            host.Frame();
        }
        play.Stop();
        Assert.True(flag.ActiveInHierarchy, "the flag was never raised. " + play.Describe());
        double raised = host.Game.Clock.Now;
        Assert.True(host.RunUntil(() => s.Outcome.IsOver, 7));
        Assert.Equal(LevelOutcome.Won, s.Outcome.Outcome);
        // At 1/30 s a frame, the 0.3 s between the bounds is nine frames of leeway around a win
        // about 5.5 s after the flag shows.
        Assert.InRange(host.Game.Clock.Now - raised, 5.4, 5.7);
        Assert.True(host.RunUntil(() => s.Hud.LevelUpPopup!.ActiveInHierarchy, 7));
    }

    [Fact]
    public void Trying_the_hollow_again_finds_the_gate_shut()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        // Set before the level opens, so the test fails if a value left in this static array is
        // enough to remove the gate.
        GlobalConditionC.eventVar[1] = 1;
        LevelSession s = LevelSession.Open(host, 4, unlocked: 4);
        host.Frames(3);
        Assert.False(FindNamed(s.Root, "Gate bars")!.IsDestroyed);
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first match or null.
    /// </summary>
    private static SceneObject? FindNamed(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (SceneObject c in root.Children)
        {
            if (FindNamed(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
