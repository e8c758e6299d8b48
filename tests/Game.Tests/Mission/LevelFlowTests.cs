/*
 * Plays levels in a headless game from the intro to a win, a loss, a pause or the next level, and
 * checks the panels, timer, sounds and saved keys on the way. LevelSession opens a level and
 * offers its parts, such as Level, Hud and Outcome. Its beforeStart hook is where a test changes
 * the level before it starts. Time moves only when the host is told to run frames or seconds, so
 * delays are tested by stopping just before and just after them.
 */
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Mission;

public class LevelFlowTests
{
    [Fact]
    public void The_intro_shows_the_description_then_Start_OK_and_the_timer_waits_for_it()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        // Before the countdown runs, the text has no padding; the running timer writes the other
        // form, with a leading space and zero.
        Assert.Equal("1 : 30", s.Hud.TimeText!.Value);
        Assert.Equal(1f, s.Hud.TimeBar!.FillAmount);
        Assert.False(s.Hud.HUD!.Enabled);
        Assert.Equal("1", s.Level.LevelName);
        Assert.Equal(1, s.Level.LevelNumber);
        Assert.Equal("Path", s.Level.ObjectiveName);
        Assert.Equal(1, s.Level.CurrentObjectiveCount);

        host.Seconds(1.5);
        Assert.True(s.Hud.LevelDescptionT!.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("Level 1", s.Hud.LevelDescptionT.Value);
        Assert.False(s.Hud.StartOKButton!.SceneObject.ActiveSelf);

        s.PressStart();
        Assert.False(s.Hud.LevelDescptionT.SceneObject.ActiveSelf);
        Assert.True(s.Hud.HUD.Enabled);
        Assert.False(s.Hud.PopCanvas!.Enabled);
        Assert.True(s.Level.UseTimer);
        host.Seconds(1);
        // A little over one second has run by now, and the seconds are cut, not rounded: anything
        // from 88 up to 89 left shows as 28.
        Assert.Equal(" 01 : 28", s.Hud.TimeText.Value);
    }

    /// <summary>
    /// Seconds are cut to whole ones: 65.4 gives 1 and 5. The leading zero is fixed text before the
    /// minutes, so ten minutes read 010, and the minutes start again at 0 after an hour.
    /// </summary>
    [Theory]
    [InlineData(65.4f, " 01 : 05")]
    [InlineData(9.7f, " 00 : 09")]
    [InlineData(125.5f, " 02 : 05")]
    [InlineData(600.5f, " 010 : 00")]
    [InlineData(3600.5f, " 00 : 00")]
    public void The_running_timer_writes_minutes_and_seconds(float left, string expected)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        // The frame takes its own time off before the text is written, so one frame is added to
        // land on the wanted value.
        s.Level.ObjectiveTimer = left + host.FrameTime;
        s.Level.UseTimer = true;
        host.Frame();
        Assert.Equal(expected, s.Hud.TimeText!.Value);
    }

    [Fact]
    public void Each_objective_restarts_the_countdown_with_its_own_time()
    {
        using var host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 5);
        host.Game.Prefs.SetInt(SavedKeys.Level, 5);
        levelmanager.containerLength = 10;
        // Loads the scene directly, so that the objectives can be replaced before the first frame
        // reads them.
        host.LoadScene("1");
        var objectives = host.Game.FindByPath("Level 5")!.GetComponent<ObjectiveManager>()!;
        objectives.setObjective(0, "Ring1", "first", 90);
        objectives.setObjective(1, "Ring2", "second", 30);
        host.Frame();
        var level = host.Game.FindByPath("Level 5")!.GetComponent<LevelManager>()!;
        var hud = level.hudPopupManager!;
        Assert.Equal("1 : 30", hud.TimeText!.Value);

        level.UseTimer = true;
        host.Frame();
        // One frame off 90 seconds leaves about 89.98, which is cut to 1 minute 29.
        Assert.Equal(" 01 : 29", hud.TimeText.Value);
        Assert.InRange(hud.TimeBar!.FillAmount, 0.99f, 0.99999f);

        level.TaskCompleted("Ring1");
        Assert.Equal("Ring2", level.ObjectiveName);
        Assert.Equal(2, level.CurrentObjectiveCount);
        host.Frame();
        Assert.Equal(" 00 : 29", hud.TimeText.Value);
        // The bar is measured against the current objective's own time: about 29.98 of 30 is
        // 0.999, whereas against the first objective's 90 it would be near 0.33.
        Assert.InRange(hud.TimeBar.FillAmount, 0.99f, 0.99999f);
    }

    [Fact]
    public void Objectives_complete_strictly_in_order_and_only_by_their_exact_name()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 10);
        var sounds = s.Level.AudioManager!;

        // "Enemy" is the second objective and so comes too early; "clearing" differs from the
        // current one only in case. Neither may count or make a sound.
        s.Level.TaskCompleted("Enemy");
        s.Level.TaskCompleted("clearing");
        Assert.Equal(0, s.Level.ObjectiveCompleted);
        Assert.Equal("Clearing", s.Level.ObjectiveName);
        Assert.Equal(0, s.AudioVoicesOf(sounds.TaskSound));

        s.Level.TaskCompleted("Clearing");
        Assert.Equal(1, s.Level.ObjectiveCompleted);
        Assert.Equal("Enemy", s.Level.ObjectiveName);
        Assert.Equal(1, s.AudioVoicesOf(sounds.TaskSound));

        s.Level.TaskCompleted("Enemy");
        Assert.Equal(2, s.Level.ObjectiveCompleted);
        // Completing the last objective stops the timer and plays the win sound.
        Assert.False(s.Level.UseTimer);
        Assert.Equal(1, s.AudioVoicesOf(sounds.Win));
    }

    [Fact]
    public void A_report_of_the_last_objective_after_the_win_changes_nothing()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 10);
        var sounds = s.Level.AudioManager!;
        s.PressStart();
        s.CompleteAll();
        Assert.Equal(2, s.Level.ObjectiveCompleted);
        // Counts taken after the win serve as the baseline, so the late report is judged only by
        // what it adds.
        int missing = host.Log.Lines.Count(l => l == ObjectiveManager.NotFound);
        int taskSounds = s.AudioVoicesOf(sounds.TaskSound);

        // The last checkpoint of a chain stays and can fire again.
        s.Level.TaskCompleted("Enemy");
        Assert.Equal(2, s.Level.ObjectiveCompleted);
        Assert.Equal(2, s.Level.CurrentObjectiveCount);
        Assert.Equal("Enemy", s.Level.ObjectiveName);
        Assert.Equal(taskSounds, s.AudioVoicesOf(sounds.TaskSound));
        Assert.Equal(1, s.AudioVoicesOf(sounds.Win));
        // The late report must not even log a "not found" line, so it is dropped before any lookup
        // that would fail.
        Assert.Equal(missing, host.Log.Lines.Count(l => l == ObjectiveManager.NotFound));
    }

    /// <summary>
    /// The unlock only ever rises: winning level 2 with 5 unlocked keeps 5, and level 10 has no
    /// level after it to open.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]   // the highest level won: the next one opens at once
    [InlineData(2, 5, 5)]   // an earlier level never lowers the unlock
    [InlineData(10, 10, 10)] // the last level unlocks nothing
    public void Winning_unlocks_at_once_and_shows_the_success_panel_six_seconds_later(int level, int unlocked, int expectedOpen)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, level, unlocked);
        s.PressStart();
        s.CompleteAll();
        // Read before any more time passes, so the unlock is saved even if the player leaves
        // before the panel appears.
        Assert.Equal(expectedOpen, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        Assert.False(s.Hud.HUD!.Enabled);

        // 5.9 and then 0.2 seconds bracket the six-second delay: still hidden at 5.9, shown by
        // 6.1.
        host.Seconds(5.9);
        Assert.False(s.Hud.LevelUpPopup!.ActiveSelf);
        host.Seconds(0.2);
        Assert.True(s.Hud.LevelUpPopup.ActiveInHierarchy);
        Assert.True(s.Hud.PopCanvas!.Enabled);
        // Unlike a loss, a win leaves the world running at full speed.
        Assert.Equal(1f, host.Game.Clock.Scale);
    }

    [Fact]
    public void Failing_shows_the_failure_panel_after_two_seconds_and_nearly_freezes_the_world_until_retry()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 2, unlocked: 2);
        s.PressStart();
        s.Level.Failed();
        Assert.False(s.Level.UseTimer);
        Assert.Equal(1, s.AudioVoicesOf(s.Level.AudioManager!.Lose));

        // Brackets the two-second delay at 1.9 and 2.1. The clock keeps its normal scale until the
        // panel shows.
        host.Seconds(1.9);
        Assert.False(s.Hud.LevelFailPopup!.ActiveSelf);
        Assert.Equal(1f, host.Game.Clock.Scale);
        host.Seconds(0.2);
        Assert.True(s.Hud.LevelFailPopup.ActiveInHierarchy);
        Assert.Equal(0.00002f, host.Game.Clock.Scale);

        // The button must answer although the world clock is almost at a standstill.
        host.ClickPath(s.Path("PopCanvas/LevelFailPopup/Retry"));
        Assert.Equal("1", host.Game.Scenes.ActiveSceneName);
        host.Frame();
        // The scale has to be back at 1 in the new scene, or the retried level would open nearly
        // frozen.
        Assert.Equal(1f, host.Game.Clock.Scale);
        Assert.Equal(2, host.Game.Prefs.GetInt(SavedKeys.Level));
        Assert.True(host.Game.FindByPath("Level 2")!.ActiveSelf);
    }

    [Fact]
    public void The_timer_running_out_fails_the_level_without_a_sound()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        // Leaves exactly one frame of time, so the next frame uses it up.
        s.Level.ObjectiveTimer = host.FrameTime;
        host.Frame();
        Assert.False(s.Level.UseTimer);
        Assert.Equal(0, s.Level.CurrentObjectiveCount);
        // Contrast with a call to Failed, which plays the Lose sound: running out of time takes a
        // silent path to the same panel, after the same delay.
        Assert.Equal(0, s.AudioVoicesOf(s.Level.AudioManager!.Lose));
        host.Seconds(2.1);
        Assert.True(s.Hud.LevelFailPopup!.ActiveInHierarchy);
    }

    [Fact]
    public void Pause_stops_the_timer_but_not_the_world_and_resume_starts_it_again()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        host.ClickPath(s.Path("HUD/PauseButton"));
        Assert.True(s.Hud.PausePopup!.ActiveInHierarchy);
        Assert.False(s.Hud.HUD!.Enabled);
        // Both clocks are noted: the objective timer must stand still while the game clock goes
        // on, because a pause does not touch the clock scale.
        float frozen = s.Level.ObjectiveTimer;
        double worldClock = host.Game.Clock.Now;
        host.Seconds(2);
        Assert.Equal(frozen, s.Level.ObjectiveTimer);
        Assert.Equal(1f, host.Game.Clock.Scale);
        Assert.True(host.Game.Clock.Now > worldClock + 1.9);

        host.ClickPath(s.Path("PopCanvas/PausePopup/Resume"));
        Assert.False(s.Hud.PausePopup.ActiveSelf);
        Assert.True(s.Hud.HUD.Enabled);
        host.Seconds(1);
        // Allows a tenth of a second of slack, so the check does not hang on the exact frame in
        // which the timer resumes.
        Assert.True(s.Level.ObjectiveTimer < frozen - 0.9f);
    }

    [Fact]
    public void Pause_home_goes_to_the_menu()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        host.ClickPath(s.Path("HUD/PauseButton"));
        host.ClickPath(s.Path("PopCanvas/PausePopup/Home"));
        Assert.Equal(SceneNames.Menu, host.Game.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(3, 3, 4)]   // the next level was just unlocked
    [InlineData(10, 10, 10)] // after the last level the same one is played again
    public void Next_level_stores_the_next_key_when_unlocked_and_goes_through_the_loading_screen(int level, int unlocked, int expectedKey)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, level, unlocked);
        s.PressStart();
        s.CompleteAll();
        // Just past the six-second delay, since the Next button can be clicked only once its panel
        // is up.
        host.Seconds(6.1);
        host.ClickPath(s.Path("PopCanvas/LevelUpPopup/Next"));
        Assert.Equal(SceneNames.Loading, host.Game.Scenes.ActiveSceneName);
        // The key is stored before the loading screen hands over, as the level scene reads it to
        // decide which level to show.
        Assert.Equal(expectedKey, host.Game.Prefs.GetInt(SavedKeys.Level));
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5));
        host.Frame();
        Assert.True(host.Game.FindByPath($"Level {expectedKey}")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a timer text placed right under the HUD canvas: the HUD itself is never hidden
    public void An_untimed_level_hides_its_timer_group_at_Start_OK(bool textRightUnderHud)
    {
        using var host = GameHost.Create();
        // The hook runs before the level starts, so the level sees itself as untimed from the
        // outset.
        var s = LevelSession.Open(host, 1, beforeStart: l =>
        {
            l.Level.isTimeTrial = false;
            if (textRightUnderHud)
            {
                l.Hud.TimeText!.SceneObject.SetParent(l.Hud.HUD!.SceneObject, true);
            }
        });
        // Kept before the start, so its parent can be checked once the group is hidden.
        SceneObject bar = s.Hud.TimeBar!.SceneObject;
        s.PressStart();
        Assert.False(s.Level.UseTimer);
        Assert.True(s.Hud.HUD!.Enabled);
        Assert.True(s.Hud.HUD.SceneObject.ActiveSelf);
        // Hiding works on the parent of the text or bar. When the text's parent is the HUD itself,
        // that step is left out, so the text stays visible while the bar's group still goes.
        Assert.Equal(textRightUnderHud, s.Hud.TimeText!.SceneObject.ActiveInHierarchy);
        Assert.False(bar.Parent!.ActiveSelf);
        host.Seconds(1);
        // The full 90 seconds remain, as nothing counts down with UseTimer off.
        Assert.Equal(90f, s.Level.ObjectiveTimer);
    }

    [Fact]
    public void The_win_and_lose_keys_work_only_when_a_developer_turns_them_on()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        host.TapKey(Key.Alpha1);
        // Longer than the six seconds a win needs to show its panel, so a key that did work would
        // be noticed.
        host.Seconds(7);
        Assert.False(s.Hud.LevelUpPopup!.ActiveSelf);
        Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));

        // Turned on in the running level: the flag is read when the key is pressed, not only at
        // the start.
        s.Outcome.debugKeys = true;
        host.TapKey(Key.Alpha1);
        host.Seconds(6.2);
        Assert.True(s.Hud.LevelUpPopup.ActiveInHierarchy);
        Assert.Equal(2, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
    }

    /// <summary>
    /// Unset, empty and "0" mean off. Spaces around the value are ignored, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData(" true ", true)]
    public void The_debug_key_setting_reads_the_environment_value(string? value, bool on) =>
        Assert.Equal(on, DeveloperSettings.IsOn(value));

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_game()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        // Calls the button's handler directly. The headless game records opened addresses in a
        // list, and comparing the whole list also proves that the page is opened just once.
        s.Outcome.onRateUs();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.wildpath.game" }, host.Game.Addresses.Opened);
    }

}
