using Wildpath.Game.Frontend.Settings;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Services;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

public class SettingsScreenTests
{
    private const string Screen = "SoundSettings/Panel/Screen and play/";
    private const string Look = "SoundSettings/Panel/Sound and look/";

    private static HeadlessHost Start(string data) => new(o => { o.LogToFile = false; o.DataDirectory = data; }, 1f / 60f, WildpathGame.Create);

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
                Assert.False(s.Interstitials);
            }
            using (HeadlessHost host = Start(data))
            {
                WindowRequests w = host.Game.Window;
                Assert.Equal((true, 1600, 900, false, false, 1.15f), (w.Fullscreen, w.Width, w.Height, w.Vsync, w.PauseOnFocusLoss, w.InterfaceScale));
                OpenSettings(host);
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
                first.Game.Prefs.SetInt(SavedKeys.WindowWidth, w);
                first.Game.Prefs.SetInt(SavedKeys.WindowHeight, h);
                first.Game.Prefs.SetFloat(SavedKeys.TextSize, text);
                first.Game.Prefs.SetFloat(SavedKeys.LookSensitivity, look);
            }
            using HeadlessHost host = Start(data);
            PlayerSettings s = PlayerSettings.Of(host.Game);
            Assert.Equal((width, textSize, lookSpeed), (s.WindowSize.Width, s.TextSize, s.LookSensitivity));
            Assert.Equal((width, textSize), (host.Game.Window.Width, host.Game.Window.InterfaceScale));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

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
        host.Click(track.ScreenRect.X + track.ScreenRect.Width * 0.8f, track.ScreenRect.Y + track.ScreenRect.Height / 2);
        host.Frame();
        Assert.Equal(0.8f, host.Game.SoundBoard.SoundVolume, 2);
        host.ClickPath("SoundSettings/Panel/Close");
        host.Seconds(1.1);
        host.ClickPath(s.Path("PopCanvas/PausePopup/Home"));
        host.Seconds(1);
        Assert.Equal(0.8f, host.Game.SoundBoard.SoundVolume, 2);
        Assert.Equal(0.8f, host.Game.Prefs.GetFloat(SavedKeys.SoundsVolume), 2);
    }
}
