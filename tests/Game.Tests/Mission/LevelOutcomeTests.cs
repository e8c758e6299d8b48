/*
 * Ends a level by each route the game offers, then makes one more call and checks that nothing
 * about the result has moved. Do turns a route's name into the call behind it, so the same names
 * serve as the ending and as the late call. Every test opens level 9 through LevelSession. The
 * first two press Start OK before ending it, while the last wins during the intro. Results are
 * read from what the player would notice: panels, canvases, voices, the clock's scale and the
 * saved open level.
 */
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Mission;

/// <summary>The first win or loss of a level is its outcome: nothing reported or pressed later changes it.</summary>
public class LevelOutcomeTests
{
    private const int Level = 9; // two objectives
    /// <summary>
    /// Equal to Level, so a win must raise the saved open level from 9 to 10 while a loss must
    /// leave it at 9.
    /// </summary>
    private const int Unlocked = 9;

    // How a level ends, or what may come after its end; everything a level, a checkpoint, a death or a script can call.
    private static void Do(LevelSession s, string what)
    {
        switch (what)
        {
            // Wins only if the other objective has been reported already, which is why the test
            // below reports objective 0 first.
            case "last objective":
                ObjectiveManager objectives = s.Level.objectiveManager!;
                s.Level.TaskCompleted(objectives.getObjectiveName(objectives.getObjectivesCount() - 1));
                break;
            case "timer":
                // Leaves one frame on the countdown, so the frame that follows runs it out. The
                // countdown must be running, hence after Start OK.
                s.Level.ObjectiveTimer = s.Host.FrameTime;
                s.Host.Frame();
                break;
            case "Failed":
                s.Level.Failed();
                break;
            case "TaskFailed":
                s.Level.TaskFailed(1);
                break;
            case "onSuccess":
                s.Outcome.onSuccess();
                break;
            case "onFail":
                s.Outcome.onFail();
                break;
            case "StartOK":
                s.Outcome.StartOK();
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// Pairs six endings with six later calls, 36 cases, including the same call twice. "timer" is
    /// no later call because it writes ObjectiveTimer itself and would upset the check that the
    /// countdown stands still; "StartOK" ends nothing, so it comes only second.
    /// </summary>
    public static TheoryData<string, string> EndsAndLaterCalls()
    {
        var data = new TheoryData<string, string>();
        foreach (string first in new[] { "last objective", "timer", "Failed", "TaskFailed", "onSuccess", "onFail" })
        {
            foreach (string later in new[] { "last objective", "Failed", "TaskFailed", "onSuccess", "onFail", "StartOK" })
            {
                data.Add(first, later);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EndsAndLaterCalls))]
    public void The_first_outcome_is_final_and_later_reports_and_presses_do_nothing(string first, string later)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, Level, Unlocked);
        s.PressStart();
        ObjectiveManager objectives = s.Level.objectiveManager!;
        s.Level.TaskCompleted(objectives.getObjectiveName(0));
        bool won = first is "last objective" or "onSuccess";

        Do(s, first);
        host.Frame();
        // Taken after the ending has had its frame, so these are the settled values that the later
        // call must leave alone.
        int completed = s.Level.ObjectiveCompleted;
        float countdown = s.Level.ObjectiveTimer;
        // Within the two seconds before the failure panel.
        host.Seconds(1);
        // Voices are compared one by one, not counted: a sound that ends while another begins
        // would leave the count unchanged and hide the new one.
        var playing = host.Game.Audio.Voices.ToHashSet();
        Do(s, later);
        host.Frame();
        Assert.Empty(host.Game.Audio.Voices.Where(v => !playing.Contains(v)).Select(v => v.Clip.Name));
        Assert.Equal(completed, s.Level.ObjectiveCompleted);

        host.Seconds(6);
        Assert.Equal(won, s.Hud.LevelUpPopup!.ActiveInHierarchy);
        Assert.Equal(!won, s.Hud.LevelFailPopup!.ActiveInHierarchy);
        Assert.True(s.Hud.PopCanvas!.Enabled, "the result panel's canvas was switched off");
        Assert.False(s.Hud.HUD!.Enabled);
        Assert.False(s.Hud.PlayerControls!.Enabled);
        Assert.Equal(won ? Level + 1 : Unlocked, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        Assert.Equal(won ? 1f : GameManager.FailedTimeScale, host.Game.Clock.Scale);
        Assert.Equal(0, s.AudioVoicesOf(won ? s.Level.AudioManager!.Lose : s.Level.AudioManager!.Win));
        Assert.Equal(countdown, s.Level.ObjectiveTimer);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)] // a slowed world (a slow-motion moment) waits as long in its own time
    [InlineData(false, 0.5f)]
    public void The_result_panel_shows_when_the_delay_has_passed_in_the_worlds_time_and_not_before(bool won, float scale)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, Level, Unlocked);
        s.PressStart();
        // Set only after Start OK, so the intro runs at normal speed in each case.
        host.Game.Clock.Scale = scale;
        double delay = won ? GameManager.SuccessDelay : GameManager.FailureDelay;
        Do(s, won ? "onSuccess" : "onFail");
        Assert.False(s.Hud.HUD!.Enabled, "the HUD stayed up at the level's end");
        double start = host.Game.Clock.Now;
        SceneObject panel = won ? s.Hud.LevelUpPopup! : s.Hud.LevelFailPopup!;
        // RunUntil's limit is in the host's seconds and the delay in the world's, so a delay of 2
        // at scale 0.5 needs 2 / 0.5 = 4, plus 1 to spare.
        Assert.True(host.RunUntil(() => panel.ActiveInHierarchy, delay / scale + 1), "the panel never showed");
        double waited = host.Game.Clock.Now - start;
        // The clock is read only between frames, so the panel may be seen up to a few frames late,
        // but never early.
        Assert.InRange(waited, delay, delay + 2.5 * host.FrameTime);
        Assert.False((won ? s.Hud.LevelFailPopup! : s.Hud.LevelUpPopup!).ActiveInHierarchy);
    }

    [Fact]
    public void A_level_won_during_the_intro_shows_no_Start_OK_and_stays_won()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, Level, Unlocked);
        host.Seconds(2);
        // Its checkpoints reached before Start OK was pressed.
        s.CompleteAll();

        // 2 + 4.5 puts this 6.5 s in; the 2 s after the next checks reach 8.5 s, past the 7 s at
        // which the intro would offer Start OK.
        host.Seconds(4.5);
        Assert.False(s.Hud.LevelDescptionT!.SceneObject.ActiveInHierarchy);
        Assert.False(s.Hud.StartOKButton!.SceneObject.ActiveInHierarchy, "Start OK showed after the win");
        host.Seconds(2);
        Assert.True(s.Hud.LevelUpPopup!.ActiveInHierarchy);
        Assert.False(s.Hud.StartOKButton.SceneObject.ActiveInHierarchy, "Start OK showed over the success panel");

        // A scene binding of Start OK changes nothing either: no countdown, no failure a minute later.
        s.Outcome.StartOK();
        Assert.True(s.Hud.PopCanvas!.Enabled);
        Assert.False(s.Level.UseTimer);
        host.Seconds(80);
        Assert.True(s.Hud.LevelUpPopup.ActiveInHierarchy);
        Assert.False(s.Hud.LevelFailPopup!.ActiveInHierarchy);
        Assert.Equal(1f, host.Game.Clock.Scale);
    }
}
