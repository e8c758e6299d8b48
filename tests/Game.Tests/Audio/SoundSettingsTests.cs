/*
 * Drives the sound settings through a headless game: it loads scenes, steps time, clicks objects
 * by path, and reads the outcome from the saved preferences, the sound board, the log and the
 * scene. The tests follow the volumes from a first run to a restart, the one SoundManager that
 * outlives menu reloads, the sliding panel, and a button's click sound and dropdown. The waits
 * between steps matter, because sliding and hiding run on the host's time.
 */
using System.Numerics;
using Wildpath.Game.Audio;
using Wildpath.Game.Frontend;
using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Audio;

public class SoundSettingsTests
{
    /// <summary>
    /// The path starts at the root and not under Menu, because the settings object leaves the
    /// menu's tree once the menu has loaded.
    /// </summary>
    private const string Panel = "SoundSettings/Panel/";

    private static SoundManager Equalizer(HeadlessHost host) => host.Game.FindWithTag(Tags.Equalizer)!.GetComponent<SoundManager>()!;

    private static void OpenSettings(HeadlessHost host)
    {
        host.Seconds(5);
        host.ClickPath("Menu/Canvas/RightPanel/Frame/Settings");
        // The slide takes a second, so after 1.1 the panel is at rest and the rectangles measured
        // on it stay valid for a click.
        host.Seconds(1.1);
    }

    [Fact]
    public void A_first_run_sets_the_three_volumes_to_one_half_and_starts_the_menu_music()
    {
        using var host = GameHost.Create();
        host.LoadScene(SceneNames.MainMenu);
        host.Frame();
        // The keys are spelled out here, so renaming a saved key, which would lose players'
        // volumes, fails the test.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f }, new[] { "GlobalVolume", "GlobalMusicVolume", "GlobalSoundsVolume" }.Select(host.Game.Prefs.GetFloat));
        SoundBoard board = host.Game.SoundBoard;
        Assert.Equal((0.5f, 0.5f, 0.5f), (board.GlobalVolume, board.MusicVolume, board.SoundVolume));
        Assert.Equal("MenuMusic", board.Music!.Clip.Name);
        Assert.Single(host.Log.Lines, l => l == "New Equalizer");
        Assert.Equal(0.5f, Equalizer(host).globalMusicVolSlider!.Value);
    }

    [Fact]
    public void A_music_volume_of_a_fifth_is_saved_at_once_and_survives_a_restart()
    {
        // Both hosts below share this directory, which is how the second sees what the first
        // saved. The random name keeps parallel runs apart.
        string data = Path.Combine(Path.GetTempPath(), "wildpath-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes this host before the next one opens the same data, as a
            // real restart would.
            using (var host = new HeadlessHost(o => { o.LogToFile = false; o.DataDirectory = data; }, 1f / 60f, WildpathGame.Create))
            {
                host.LoadScene(SceneNames.MainMenu);
                OpenSettings(host);
                RectTransform track = host.Game.FindByPath(Panel + "Sound and look/Music/Track")!.GetComponent<RectTransform>()!;
                ScreenRect r = track.ScreenRect;
                // A click a fifth of the way along the track stands for the value 0.2. The check
                // allows two decimals, since the pointer need not land on it exactly.
                host.Click(r.X + r.Width * 0.2f, r.Y + r.Height / 2);
                host.Frame();
                Assert.Equal(0.2f, host.Game.Prefs.GetFloat("GlobalMusicVolume"), 2);
                Assert.Equal(0.2f, host.Game.SoundBoard.MusicVolume, 2);
                Assert.Equal(0.5f, host.Game.Prefs.GetFloat("GlobalVolume"));
            }
            using (var host = new HeadlessHost(o => { o.LogToFile = false; o.DataDirectory = data; }, 1f / 60f, WildpathGame.Create))
            {
                host.LoadScene(SceneNames.MainMenu);
                host.Frame();
                Assert.Equal(0.2f, host.Game.SoundBoard.MusicVolume, 2);
                Assert.Equal(0.2f, Equalizer(host).globalMusicVolSlider!.Value, 2);
                Assert.Equal(0.5f, host.Game.SoundBoard.GlobalVolume);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void With_the_global_volume_saved_a_missing_music_volume_reads_nothing_and_stays_missing()
    {
        using var host = GameHost.Create();
        // Only the global volume is saved beforehand. Its presence alone stops the defaults from
        // being written, so the other two read as 0 and their keys are not created.
        host.Game.Prefs.SetFloat("GlobalVolume", 0.8f);
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(1);
        Assert.Equal((0.8f, 0f, 0f), (host.Game.SoundBoard.GlobalVolume, host.Game.SoundBoard.MusicVolume, host.Game.SoundBoard.SoundVolume));
        Assert.False(host.Game.Prefs.HasKey("GlobalMusicVolume"));
        Assert.False(host.Game.Prefs.HasKey("GlobalSoundsVolume"));
    }

    [Fact]
    public void Loading_the_menu_twice_leaves_one_equalizer_and_the_music_playing_on()
    {
        using var host = GameHost.Create();
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(2);
        // The voice and the manager are kept from the first load, so that the later checks compare
        // identity: an equal but restarted track would fail.
        AudioVoice music = host.Game.SoundBoard.Music!;
        SoundManager first = Equalizer(host);
        host.LoadScene("levelselecion");
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(2);
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(2);
        Assert.Same(first, Equalizer(host));
        Assert.Single(host.Game.FindByPath("SoundSettings")!.GetComponents<SoundManager>());
        Assert.Null(host.Game.FindByPath("Menu/SoundSettings"));
        Assert.Same(music, host.Game.SoundBoard.Music);
        Assert.False(music.IsStopping);
        Assert.Single(host.Game.Audio.Voices, v => v.Category == SoundCategory.Music && !v.IsFinished);
        // Three menu loads happen in all. The first makes the equalizer, and the two later ones
        // each log this line while their own copy gives way.
        Assert.Equal(2, host.Log.Lines.Count(l => l == "SoundSettingsSoundSettings"));
        Assert.Single(host.Log.Lines, l => l == "New Equalizer");
    }

    [Fact]
    public void The_settings_panel_slides_in_to_the_middle_and_out_clear_of_the_screen_each_over_a_second()
    {
        using var host = GameHost.Create();
        // On a screen this wide a fixed hiding place could still be in view, so the start position
        // is checked against the real width.
        host.Game.Screen.SetSize(2560, 720);
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(5);
        RectTransform panel = Equalizer(host).Panel!;
        Assert.False(panel.SceneObject.ActiveSelf);
        host.ClickPath("Menu/Canvas/RightPanel/Frame/Settings");
        Assert.True(panel.ScreenRect.X >= host.Game.Screen.Width, $"the panel starts in view at {panel.ScreenRect}");
        // The two waits bracket the end of the slide: still moving at 0.9 seconds, exactly in
        // place at 1.1.
        host.Seconds(0.9);
        Assert.NotEqual(Vector2.Zero, panel.AnchoredPosition);
        host.Seconds(0.2);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        host.ClickPath(Panel + "Close");
        host.Seconds(0.9);
        // The panel must stay active while it slides out, and is switched off only when the slide
        // has ended.
        Assert.True(panel.SceneObject.ActiveSelf);
        host.Seconds(0.2);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(panel.AnchoredPosition.X >= SoundManager.PanelHidden.X);
    }

    [Fact]
    public void A_click_sound_plays_once_per_click_and_a_dropdown_hides_four_seconds_after_each_press()
    {
        using var host = GameHost.Create();
        // A bare scene built by hand keeps other interface sounds away, so the single voice found
        // below can only come from this button.
        host.LoadScene("Clicks", () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var button = new SceneObject("Button");
            button.SetParent(canvas);
            button.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 60);
            button.AddComponent<Image>();
            Button b = button.AddComponent<Button>();
            button.AddComponent<UIClickSound>().UIsound = GeneratedSoundsFixture.Click;
            var shown = new SceneObject("Shown");
            shown.SetParent(canvas);
            shown.SetActive(false);
            dropdown1 d = button.AddComponent<dropdown1>();
            d.dropdown = shown;
            b.OnClick.AddListener(d.Dropdown);
            return new[] { canvas };
        });
        host.Frame();
        host.ClickPath("Canvas/Button");
        Assert.Single(host.Game.Audio.Voices, v => v.Category == SoundCategory.Interface && v.Clip == GeneratedSoundsFixture.Click);
        SceneObject shownObject = host.Game.FindByPath("Canvas/Shown")!;
        Assert.True(shownObject.ActiveSelf);
        host.Seconds(2);
        host.ClickPath("Canvas/Button");
        // This is about 4.1 seconds after the first press but only 2.1 after the second, so the
        // second press has not put off the first hiding.
        host.Seconds(2.1);
        Assert.False(shownObject.ActiveSelf);   // the first press's routine hides it
        host.ClickPath("Canvas/Button");
        Assert.True(shownObject.ActiveSelf);
    }
}

/// <summary>
/// Holds the clip that the button plays, made once so that the voice check can compare against the
/// very object given to UIClickSound.
/// </summary>
internal static class GeneratedSoundsFixture
{
    public static readonly AudioClip Click = Wildpath.Game.Assets.Sounds.GeneratedSounds.Click();
}
