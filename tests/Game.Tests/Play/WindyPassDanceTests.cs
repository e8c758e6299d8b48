/*
 * Plays level 7 on a headless host with nothing but the input a player has, then checks the score,
 * the lives and the panels. Both tests begin in ClimbToTheStone, which steers the animal until the
 * dance object turns active and hands back the host, which the test must dispose. From there each
 * turn waits for LitStep to find a bright button and taps an arrow key, the right one in the first
 * test and a wrong one in the second.
 */
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Scripts;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.Tests.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>Level 7 played as a player: up the pass, then the dance by the arrow keys, in time.</summary>
public class WindyPassDanceTests
{
    /// <summary>
    /// The order must match dance.buttons, because the index from LitStep picks the key: button 2
    /// lit means DownArrow.
    /// </summary>
    private static readonly Key[] s_steps = { Key.LeftArrow, Key.UpArrow, Key.DownArrow, Key.RightArrow };

    private static (HeadlessHost Host, LevelSession Session, Lvl7scr Dance) ClimbToTheStone()
    {
        HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 7, unlocked: 7);
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        Lvl7scr dance = s.Root.GetComponentInChildren<Lvl7scr>(includeInactive: true)!;
        // The limit runs on the game's clock, so a slow machine gets the same 90 s of climbing as
        // a fast one.
        double end = host.Game.Clock.Now + 90;
        while (!dance.SceneObject.ActiveInHierarchy && host.Game.Clock.Now < end)
        {
            if (play.Target() is { } target)
            {
                play.Steer(target.Transform.Position);
            }
            host.Frame();
        }
        play.Stop();
        Assert.True(dance.SceneObject.ActiveInHierarchy, "the dance never began. " + play.Describe());
        Assert.Equal("Dance", s.Level.ObjectiveName);
        // The dance begins in the next frame: the steps go dim until the first lights.
        host.Frame();
        return (host, s, dance);
    }

    // The step a player sees lit, if any.
    private static int LitStep(Lvl7scr dance)
    {
        for (int k = 0; k < 4; k++)
        {
            // Alpha is the only sign of a lit step here; with two bright buttons the lower index
            // would win.
            if (dance.buttons[k]!.SceneObject.GetComponent<Image>()!.Color.A > 0.9f)
            {
                return k;
            }
        }
        return -1;
    }

    [Fact]
    public void The_wind_dance_is_won_by_pressing_each_lit_step_in_time()
    {
        (HeadlessHost host, LevelSession s, Lvl7scr dance) = ClimbToTheStone();
        using HeadlessHost _ = host;
        Assert.False(s.Hud.ControlsShown, "the animal is not held for the dance");
        for (int turn = 0; turn < 10; turn++)
        {
            Assert.True(host.RunUntil(() => LitStep(dance) >= 0, 4.5), $"step {turn}: nothing lit");
            // The player reacts after half a second. LitStep is read again for the tap, and the
            // step must still be lit then, since -1 would fail as an index.
            host.Seconds(0.5);
            host.Tap(s_steps[LitStep(dance)]);
        }
        host.Frame();

        Assert.Equal(10, dance.score);
        Assert.Equal(3, dance.lives);
        Assert.Equal(LevelOutcome.Won, s.Outcome.Outcome);
        Assert.True(host.RunUntil(() => s.Hud.LevelUpPopup!.ActiveInHierarchy, 7));
        Assert.Equal("10", s.Root.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Score").Value);
    }

    [Fact]
    public void Wrong_steps_lose_the_dance_and_the_panel_says_so()
    {
        (HeadlessHost host, LevelSession s, Lvl7scr dance) = ClimbToTheStone();
        using HeadlessHost _ = host;
        for (int turn = 0; turn < 3; turn++)
        {
            Assert.True(host.RunUntil(() => LitStep(dance) >= 0, 4.5));
            // Two places on, modulo four, is a different step whichever is lit: 0 gives 2, 1 gives
            // 3, 2 gives 0 and 3 gives 1.
            host.Tap(s_steps[(LitStep(dance) + 2) % 4]);
            Assert.Equal(2 - turn, dance.lives);
        }
        Assert.True(host.RunUntil(() => s.Hud.LevelFailPopup!.ActiveInHierarchy, 3));
        Assert.Equal(FailReasons.Dance, s.Hud.FailReasonText!.Value);
    }
}
