/*
 * Drives the settings screen by clicks and keys, from the main menu and from a level's pause
 * panel. Saved choices are checked by running two hosts one after the other on the same data
 * folder: the first must be disposed before the second starts, as in a real restart. Start and
 * OpenSettings set such a run up, Escape taps the key, and AssertLaidOut measures a page. Results
 * are read in several places, namely the window requests, PlayerSettings, the saved values and the
 * controls' own labels, because a choice has to reach them all.
 */
using Wildpath.Game.Frontend.Settings;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Services;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

public class SettingsScreenTests
{
    /// <summary>
    /// Path prefixes for the two groups on the first page; they end in a slash so that a control's
    /// name can be appended.
    /// </summary>
    private const string Screen = "SoundSettings/Panel/Screen and play/";
    private const string Look = "SoundSettings/Panel/Sound and look/";

    /// <summary>
    /// Takes the data folder from the caller, so two hosts given the same one share their saves. It
    /// runs at 60 frames a second.
    /// </summary>
    private static HeadlessHost Start(string data) => new(o => { o.LogToFile = false; o.DataDirectory = data; }, 1f / 60f, WildpathGame.Create);

    /// <summary>
    /// Leaves the settings open on the first page. The 1.1 seconds after the click give the panel
    /// time to come in before a caller clicks on it.
    /// </summary>
    private static void OpenSettings(HeadlessHost host)
    {
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(5);
        host.ClickPath("Menu/Canvas/RightPanel/Frame/Settings");
        host.Seconds(1.1);
    }

    [Fact]
    public void Each_setting_clicked_is_saved_reaches_the_window_and_is_shown_again_after_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "wildpath-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (HeadlessHost host = Start(data))
            {
                Assert.Equal(0, host.Game.Window.Version);   // nothing set yet: the host keeps its own window settings
                OpenSettings(host);
                // One click per control, so the values expected below are one step from the
                // defaults: the window goes from 1280 to 1600 wide, the text from 1.0 to 1.15, and
                // vsync, pausing and adverts go from on to off.
                host.ClickPath(Screen + "Fullscreen/Box");
                host.ClickPath(Screen + "Window/Value");
                host.ClickPath(Screen + "Vsync/Box");
                host.ClickPath(Screen + "Text size/Value");
                host.ClickPath(Screen + "Pause when away/Box");
                host.ClickPath(Screen + "Adverts/Box");
                host.ClickPath(Look + "Invert look/Box");
                WindowRequests w = host.Game.Window;
                Assert.Equal((true, 1600, 900, false, false, 1.15f), (w.Fullscreen, w.Width, w.Height, w.Vsync, w.PauseOnFocusLoss, w.InterfaceScale));
                PlayerSettings s = PlayerSettings.Of(host.Game);
                Assert.True(s.InvertLook);
                // The Adverts box is the switch behind Interstitials.
                Assert.False(s.Interstitials);
            }
            using (HeadlessHost host = Start(data))
            {
                // Read before the settings screen is opened, which shows that the saved choices
                // are applied at start and not by the screen.
                WindowRequests w = host.Game.Window;
                Assert.Equal((true, 1600, 900, false, false, 1.15f), (w.Fullscreen, w.Width, w.Height, w.Vsync, w.PauseOnFocusLoss, w.InterfaceScale));
                OpenSettings(host);
                // The controls must show the saved state too, not only act on it.
                Assert.True(host.Game.FindByPath(Screen + "Fullscreen/Box")!.GetComponent<Toggle>()!.IsOn);
                Assert.False(host.Game.FindByPath(Screen + "Adverts/Box")!.GetComponent<Toggle>()!.IsOn);
                Assert.True(host.Game.FindByPath(Look + "Invert look/Box")!.GetComponent<Toggle>()!.IsOn);
                Assert.Equal("1600 x 900", host.Game.FindByPath(Screen + "Window/Value/Label")!.GetComponent<Text>()!.Value);
                Assert.Equal("115 %", host.Game.FindByPath(Screen + "Text size/Value/Label")!.GetComponent<Text>()!.Value);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The first row is too large in all values and the third has a height that does not go with
    /// its width, plus NaN and infinity. Both read as 1280, 1.0 and 1.0. The middle row is valid
    /// and is kept as saved.
    /// </summary>
    [Theory]
    // saved values out of range or of another kind read as the defaults
    [InlineData(5000, 3000, 7f, 9f, 1280, 1.0f, 1.0f)]
    [InlineData(1920, 1080, 1.3f, 0.5f, 1920, 1.3f, 0.5f)]
    [InlineData(1920, 1081, float.NaN, float.PositiveInfinity, 1280, 1.0f, 1.0f)]
    public void Saved_settings_out_of_range_read_as_their_defaults(int w, int h, float text, float look, int width, float textSize, float lookSpeed)
    {
        string data = Path.Combine(Path.GetTempPath(), "wildpath-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (HeadlessHost first = Start(data))
            {
                // Written straight to the saved values, past PlayerSettings, since the point is
                // what the reading side does with them.
                first.Game.Prefs.SetInt(SavedKeys.WindowWidth, w);
                first.Game.Prefs.SetInt(SavedKeys.WindowHeight, h);
                first.Game.Prefs.SetFloat(SavedKeys.TextSize, text);
                first.Game.Prefs.SetFloat(SavedKeys.LookSensitivity, look);
            }
            using HeadlessHost host = Start(data);
            PlayerSettings s = PlayerSettings.Of(host.Game);
            // The width stands for the whole size: with 1920 by 1081 the pair is refused together,
            // so the width falls back to 1280 though 1920 alone is valid.
            Assert.Equal((width, textSize, lookSpeed), (s.WindowSize.Width, s.TextSize, s.LookSensitivity));
            // The window must be asked for the corrected values, not the raw saved ones. The
            // interface size is untouched here, so the scale equals the text size.
            Assert.Equal((width, textSize), (host.Game.Window.Width, host.Game.Window.InterfaceScale));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Follows one volume from the level to the menu: set on the slider, still in force after
    /// leaving through Home, and saved.
    /// </summary>
    [Fact]
    public void The_pause_panel_opens_the_same_settings_and_a_volume_set_there_holds_in_the_menu()
    {
        using HeadlessHost host = GameHost.Create();
        var s = Mission.LevelSession.Open(host, 1);
        s.PressStart();
        host.ClickPath(s.Path("HUD/PauseButton"));
        host.ClickPath(s.Path("PopCanvas/PausePopup/Settings"));
        host.Seconds(1.1);
        RectTransform track = host.Game.FindByPath(Look + "Sounds/Track")!.GetComponent<RectTransform>()!;
        // A click on the track sets the slider to that point, so four fifths of the way along
        // gives 0.8. The position comes from the track's screen rectangle and so does not depend
        // on the window size.
        host.Click(track.ScreenRect.X + track.ScreenRect.Width * 0.8f, track.ScreenRect.Y + track.ScreenRect.Height / 2);
        host.Frame();
        // Compared to two decimals, because the value comes from a point on the screen.
        Assert.Equal(0.8f, host.Game.SoundBoard.SoundVolume, 2);
        // The settings lie over the pause panel, so they are closed and given time to go before
        // Home is clicked.
        host.ClickPath("SoundSettings/Panel/Close");
        host.Seconds(1.1);
        host.ClickPath(s.Path("PopCanvas/PausePopup/Home"));
        host.Seconds(1);
        Assert.Equal(0.8f, host.Game.SoundBoard.SoundVolume, 2);
        Assert.Equal(0.8f, host.Game.Prefs.GetFloat(SavedKeys.SoundsVolume), 2);
    }

    // A tap is down for one frame and up the next.
    private static void Escape(HeadlessHost host)
    {
        host.TapKey(Runtime.Input.Key.Escape);
        host.Frames(2);
    }

    /// <summary>
    /// Five presses, and each may undo one thing only: the waiting key slot, the controls page, the
    /// accessibility page, the settings, and last the pause. A press handled by two of them at once
    /// would skip a step and fail an assertion in between.
    /// </summary>
    [Fact]
    public void Escape_over_the_pause_panel_backs_out_of_the_settings_a_page_at_a_time_and_only_then_resumes()
    {
        using HeadlessHost host = GameHost.Create();
        var s = Mission.LevelSession.Open(host, 1);
        s.PressStart();
        host.ClickPath(s.Path("HUD/PauseButton"));
        host.ClickPath(s.Path("PopCanvas/PausePopup/Settings"));
        host.Seconds(1.1);
        // Looked up once and kept, as these objects are switched on and off and not rebuilt.
        // FindByPath also finds objects that are switched off.
        SceneObject panel = host.Game.FindByPath("SoundSettings/Panel")!;
        SceneObject controls = host.Game.FindByPath("SoundSettings/Panel/Controls page")!;
        SceneObject pausePopup = host.Game.FindByPath(s.Path("PopCanvas/PausePopup"))!;
        Text jump = host.Game.FindByPath("SoundSettings/Panel/Controls page/Rows/Jump/Key/Label")!.GetComponent<Text>()!;

        // A slot waiting for its key gives up on Escape and the page stays.
        host.ClickPath("SoundSettings/Panel/Controls");
        host.ClickPath("SoundSettings/Panel/Controls page/Rows/Jump/Key");
        Assert.True(controls.GetComponent<ControlsScreen>()!.Waiting);
        Escape(host);
        Assert.True(controls.ActiveSelf);
        Assert.False(controls.GetComponent<ControlsScreen>()!.Waiting, "still waiting");
        // The slot still shows its old key, so Escape was not taken as the new one.
        Assert.Equal("SPACE", jump.Value);
        Escape(host);
        Assert.False(controls.ActiveSelf);
        // ActiveInHierarchy is the check that counts for a row: its own flag can stay on while the
        // page above it is off.
        Assert.True(host.Game.FindByPath(Screen + "Fullscreen")!.ActiveInHierarchy);

        host.ClickPath("SoundSettings/Panel/Accessibility");
        Escape(host);
        Assert.True(host.Game.FindByPath(Screen + "Fullscreen")!.ActiveInHierarchy);
        Assert.False(host.Game.FindByPath(Access + "Controls")!.ActiveInHierarchy);
        // Two pages have been left by now and the level must still be paused.
        Assert.True(s.Outcome.IsPaused);

        // Out of the settings, back on the pause panel; only the next Escape resumes.
        Escape(host);
        // Checked straight after the press, while the panel may still be closing, so the press
        // that closes the settings cannot also resume the level. It is checked again once the
        // panel is gone.
        Assert.True(s.Outcome.IsPaused);
        host.Seconds(1.1);
        Assert.False(panel.ActiveSelf);
        Assert.True(s.Outcome.IsPaused);
        Assert.True(pausePopup.ActiveInHierarchy);
        Escape(host);
        Assert.False(s.Outcome.IsPaused);
        Assert.False(pausePopup.ActiveInHierarchy);
    }

    /// <summary>
    /// The menu has its own use for Escape, the quit prompt. The first press must go to the
    /// settings alone, and the second, with the settings closed, must bring up the prompt.
    /// </summary>
    [Fact]
    public void Escape_over_the_menu_closes_the_settings_without_asking_to_quit()
    {
        using HeadlessHost host = GameHost.Create();
        host.LoadScene(SceneNames.MainMenu);
        MenuPlayer.CloseDailyWindow(host);
        host.ClickPath("Menu/Canvas/RightPanel/Frame/Settings");
        host.Seconds(1.1);
        SceneObject prompt = host.Game.FindByPath("Menu/Canvas/ExitPopup")!;
        Escape(host);
        // Waits until the panel is gone, so that a prompt opened late by the first press would be
        // seen as well.
        host.Seconds(1.1);
        Assert.False(host.Game.FindByPath("SoundSettings/Panel")!.ActiveSelf);
        Assert.False(prompt.ActiveSelf);
        Escape(host);
        Assert.True(prompt.ActiveInHierarchy);
    }

    /// <summary>
    /// The last number is how many times both sizes are stepped on. From 100 % the steps go to 115,
    /// 130 and then round to 85, so 2 gives the largest and 3 the smallest.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1024, 768, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 720, 2)]   // text and interface sizes at 130 %: the largest scale the window takes
    [InlineData(1024, 768, 2)]
    [InlineData(1280, 720, 3)]   // both at 85 %
    public void Every_page_of_the_settings_fits_the_window_and_no_two_controls_overlap(int width, int height, int sizeSteps)
    {
        using HeadlessHost host = GameHost.Create();
        host.Game.Screen.SetSize(width, height);
        PlayerSettings settings = PlayerSettings.Of(host.Game);
        // Stepped before the screen is opened, so the page is measured at the final scale from the
        // start.
        for (int i = 0; i < sizeSteps; i++)
        {
            settings.NextTextSize();
            settings.NextInterfaceScale();
        }
        OpenSettings(host);
        SceneObject panel = host.Game.FindByPath("SoundSettings/Panel")!;
        // The page is measured as soon as it is shown, and the first two checks start from the
        // same panel since the accessibility page lies inside it.
        AssertLaidOut(host, panel, "settings");
        host.ClickPath("SoundSettings/Panel/Accessibility");
        AssertLaidOut(host, panel, "accessibility");
        // Back to the first page, where the Controls button is.
        host.ClickPath(Access + "Back");
        host.ClickPath("SoundSettings/Panel/Controls");
        AssertLaidOut(host, host.Game.FindByPath("SoundSettings/Panel/Controls page")!, "controls");
    }

    // Everything drawn on the page lies inside the window, and each control takes its own place.
    private static void AssertLaidOut(HeadlessHost host, SceneObject page, string name)
    {
        // One frame first, so that the rectangles are measured after the last click or size change
        // has taken effect.
        host.Frame();
        float w = host.Game.Screen.Width;
        float h = host.Game.Screen.Height;
        foreach (Graphic g in page.GetComponentsInChildren<Graphic>())
        {
            ScreenRect r = g.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // Half a pixel of slack on each side, so that rounding in the scaled layout does not
            // count as being cut.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f,
                $"{name} at {w}x{h}: {g.SceneObject.Name} ({r}) is cut by the window's edge");
        }
        List<Selectable> controls = page.GetComponentsInChildren<Selectable>().ToList();
        // The loops below would pass on an empty list, so a page whose controls were not found
        // must fail here.
        Assert.True(controls.Count >= 8, $"{name}: only {controls.Count} controls found");
        for (int i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no control with itself; eight controls
            // make 28 pairs.
            for (int j = i + 1; j < controls.Count; j++)
            {
                ScreenRect a = controls[i].SceneObject.GetComponent<RectTransform>()!.ScreenRect;
                ScreenRect b = controls[j].SceneObject.GetComponent<RectTransform>()!.ScreenRect;
                ScreenRect both = a.Intersect(b);
                // Both directions must exceed half a pixel. Two controls side by side that share
                // an edge have a common height but no common width, and pass.
                Assert.False(both.Width > 0.5f && both.Height > 0.5f,
                    $"{name} at {w}x{h}: {controls[i].SceneObject.Name} and {controls[j].SceneObject.Name} overlap");
            }
        }
    }

    private const string Access = "SoundSettings/Panel/Accessibility page/";

    /// <summary>
    /// Changes the choices on the accessibility page, checks them at once, and checks them again on
    /// a second host with the same folder. The interface size gets extra attention, as it is
    /// combined with the text size from the other page.
    /// </summary>
    [Fact]
    public void The_accessibility_page_is_reached_by_its_button_saves_each_choice_and_shows_it_after_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "wildpath-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (HeadlessHost host = Start(data))
            {
                OpenSettings(host);
                // The row exists before its page is opened but is not active, so its absence from
                // the screen is tested by ActiveInHierarchy and not by a null lookup.
                Assert.False(host.Game.FindByPath(Access + "Controls")!.ActiveInHierarchy);
                host.ClickPath("SoundSettings/Panel/Accessibility");
                Assert.True(host.Game.FindByPath(Access + "Controls")!.ActiveInHierarchy);
                // Pages replace each other: opening this one hides the first page's rows.
                Assert.False(host.Game.FindByPath(Screen + "Fullscreen")!.ActiveInHierarchy);
                // The label before the first click, so the clicks below are known to start from
                // holding.
                Assert.Equal(SettingsScreen.Hold, host.Game.FindByPath(Access + "Controls/Sprint/Value/Label")!.GetComponent<Text>()!.Value);

                host.ClickPath(Access + "Controls/Sprint/Value");
                host.ClickPath(Access + "Controls/Guard/Value");
                RectTransform track = host.Game.FindByPath(Access + "Controls/Camera shake/Track")!.GetComponent<RectTransform>()!;
                // A quarter of the way along the track gives 0.25, which the label shows as 25 %.
                host.Click(track.ScreenRect.X + track.ScreenRect.Width * 0.25f, track.ScreenRect.Y + track.ScreenRect.Height / 2);
                host.ClickPath(Access + "Seeing and hearing/Colour-blind colours/Box");
                host.ClickPath(Access + "Seeing and hearing/Captions/Box");
                host.ClickPath(Access + "Seeing and hearing/Interface size/Value");
                host.Frame();
                PlayerSettings s = PlayerSettings.Of(host.Game);
                // InterfaceScale on PlayerSettings is this page's own size. The window has a
                // property of the same name that holds the combined scale, checked below.
                Assert.Equal((true, true, true, true, 1.15f), (s.SprintToggles, s.GuardToggles, s.ColourBlindPalette, s.Captions, s.InterfaceScale));
                Assert.Equal(0.25f, s.CameraShake, 2);
                Assert.Equal("SHAKE 25 %", host.Game.FindByPath(Access + "Controls/Camera shake/Label")!.GetComponent<Text>()!.Value);
                // The window's interface scale is the text size times the interface size.
                Assert.Equal(1.15f, host.Game.Window.InterfaceScale, 3);
                host.ClickPath(Access + "Back");
                Assert.True(host.Game.FindByPath(Screen + "Fullscreen")!.ActiveInHierarchy);
                host.ClickPath(Screen + "Text size/Value");
                // One step of text size as well makes 1.15 times 1.15, or 1.3225; adding the steps
                // would give 1.30 and fail at three decimals.
                Assert.Equal(1.15f * 1.15f, host.Game.Window.InterfaceScale, 3);
            }
            using (HeadlessHost host = Start(data))
            {
                PlayerSettings s = PlayerSettings.Of(host.Game);
                // Checked before the screen is opened, so the values come from the saves and not
                // from the page's controls.
                Assert.Equal((true, true, true, true, 1.15f), (s.SprintToggles, s.GuardToggles, s.ColourBlindPalette, s.Captions, s.InterfaceScale));
                Assert.Equal(0.25f, s.CameraShake, 2);
                Assert.Equal(1.15f * 1.15f, host.Game.Window.InterfaceScale, 3);
                OpenSettings(host);
                host.ClickPath("SoundSettings/Panel/Accessibility");
                // Guard was switched from holding to pressing, so its label now shows the other
                // word.
                Assert.Equal(SettingsScreen.Press, host.Game.FindByPath(Access + "Controls/Guard/Value/Label")!.GetComponent<Text>()!.Value);
                Assert.True(host.Game.FindByPath(Access + "Seeing and hearing/Captions/Box")!.GetComponent<Toggle>()!.IsOn);
                Assert.Equal("115 %", host.Game.FindByPath(Access + "Seeing and hearing/Interface size/Value/Label")!.GetComponent<Text>()!.Value);
                Assert.Equal(0.25f, host.Game.FindByPath(Access + "Controls/Camera shake/Track")!.GetComponent<Slider>()!.Value, 2);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The starting point that the clicks of the test above rely on: no toggling, full shake,
    /// ordinary colours, no captions and a size of 100 %. A changed default would turn those single
    /// clicks into different results.
    /// </summary>
    [Fact]
    public void Accessibility_choices_start_at_hold_full_shake_usual_colours_and_no_captions()
    {
        using HeadlessHost host = GameHost.Create();
        PlayerSettings s = PlayerSettings.Of(host.Game);
        Assert.Equal((false, false, 1f, false, false, 1f), (s.SprintToggles, s.GuardToggles, s.CameraShake, s.ColourBlindPalette, s.Captions, s.InterfaceScale));
    }
}
