/*
 * Drives the level's panels with simulated keyboard and pad input, then checks which panel is
 * open, whether the timer and HUD are on, and which button is selected. Each test opens a level on
 * its own headless host and calls PressStart to leave the intro. Tap sends a key and lets two
 * frames pass, so the assertions after it see the effect, while ButtonAt finds a button by its
 * path within the level. Pad buttons are pressed and released by hand, with a frame after each.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Mission;

/// <summary>The level's panels by keyboard and pad: Escape pauses, and each panel's default button answers Return and pad A.</summary>
public class PanelKeysTests
{
    private static void Tap(HeadlessHost host, Key key)
    {
        host.TapKey(key);
        host.Frames(2);
    }

    /// <summary>
    /// A wrong path or an object without a Button gives null here, which shows up as an exception
    /// where the result is used.
    /// </summary>
    private static Button ButtonAt(LevelSession s, string path) => s.Host.Game.FindByPath(s.Path(path))!.GetComponent<Button>()!;

    [Fact]
    public void Escape_opens_and_closes_the_pause_panel_and_Return_presses_Resume()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);

        // Not during the intro: there is nothing to pause yet.
        host.Seconds(1);
        Tap(host, Key.Escape);
        Assert.False(s.Hud.PausePopup!.ActiveSelf);
        s.PressStart();

        Tap(host, Key.Escape);
        Assert.True(s.Hud.PausePopup.ActiveInHierarchy, "Escape did not pause");
        // Pausing has to switch off both the timer and the HUD, and the second Escape has to bring
        // both back.
        Assert.False(s.Level.UseTimer);
        Assert.False(s.Hud.HUD!.Enabled);
        Tap(host, Key.Escape);
        Assert.False(s.Hud.PausePopup.ActiveSelf, "Escape did not resume");
        Assert.True(s.Hud.HUD.Enabled);
        Assert.True(s.Level.UseTimer);

        // The pad's Start is Escape; Resume is the panel's default button and shows it.
        host.PressGamepadButton(GamepadButton.Start);
        host.Frame();
        host.ReleaseGamepadButton(GamepadButton.Start);
        host.Frame();
        Assert.True(s.Hud.PausePopup.ActiveInHierarchy);
        Button resume = ButtonAt(s, "PopCanvas/PausePopup/Resume");
        Assert.Equal(SelectionState.Selected, resume.State);
        // Being selected is not enough: the tint must differ from the normal one, or the player
        // could not see which button Return will press.
        Assert.NotEqual(resume.Colors.Normal, resume.CurrentTint);
        Tap(host, Key.Return);
        Assert.False(s.Hud.PausePopup.ActiveSelf, "Return did not press Resume");
        Assert.True(s.Level.UseTimer);
    }

    [Fact]
    public void Walking_with_the_keys_does_not_choose_a_HUD_button_for_Return_or_pad_A()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        // W, S and the stick also step through menus; in play there is nothing to step to.
        host.PressKey(Key.S);
        host.Seconds(0.5);
        host.ReleaseKey(Key.S);
        host.Frame();
        // Half a second of S would have moved a selection if menu stepping were live in play. With
        // nothing selected, the A and Return below have no button to press.
        Assert.Null(host.Game.GetSystem<EventSystem>().SelectedObject);
        host.PressGamepadButton(GamepadButton.A);
        host.Frame();
        host.ReleaseGamepadButton(GamepadButton.A);
        host.Frame();
        Tap(host, Key.Return);
        Assert.False(s.Hud.PausePopup!.ActiveSelf);
        Assert.True(s.Hud.HUD!.Enabled);
    }

    [Fact]
    public void Return_retries_from_the_failure_panel_and_Escape_does_not_pause_a_lost_level()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 2, unlocked: 2);
        s.PressStart();
        s.Level.Failed();
        // Escape is tried twice, once straight after the loss and once when the failure panel is
        // up, because neither moment may open the pause panel.
        Tap(host, Key.Escape);
        Assert.False(s.Hud.PausePopup!.ActiveSelf);
        host.Seconds(2.1);
        Assert.True(s.Hud.LevelFailPopup!.ActiveInHierarchy);
        Tap(host, Key.Escape);
        Assert.False(s.Hud.PausePopup.ActiveSelf);
        Assert.Equal(SelectionState.Selected, ButtonAt(s, "PopCanvas/LevelFailPopup/Retry").State);

        // TapKey is used instead of Tap because the frames are counted here: the scene is checked
        // after one frame and the clock after the next.
        host.TapKey(Key.Return);
        host.Frame();
        // The scene's name is not the level number: level 2 is played in scene "1".
        Assert.Equal("1", host.Game.Scenes.ActiveSceneName);
        host.Frame();
        // The retried level has to run at normal speed, whatever the clock's scale was while the
        // panel was up.
        Assert.Equal(1f, host.Game.Clock.Scale);
        Assert.False(host.Game.FindByPath("Level 2/PopCanvas/LevelFailPopup")!.ActiveSelf);
    }
}
