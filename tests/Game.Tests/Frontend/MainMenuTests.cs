/*
 * Plays the main menu on a headless host and checks what a player would see: when panels slide,
 * which pop-ups open, where rectangles lie and what a click leads to. A test opens its own host,
 * usually through OpenMenu, moves game time on with Frame, Seconds or RunUntil, clicks by scene
 * path, then reads the scene back. Timing ties the steps together: the panels arrive over the
 * first seconds and the daily window may follow from second 5, so a test that runs longer closes
 * that window before it clicks the menu beneath.
 */
using System.Numerics;
using Wildpath.Game.Frontend;
using Wildpath.Game.Frontend.Menu;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

public class MainMenuTests
{
    private const string Canvas = "Menu/Canvas/";

    /// <summary>
    /// The size is set before the scene loads, so the menu is laid out for that window from the
    /// start. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost OpenMenu(int width = 1280, int height = 720)
    {
        var host = GameHost.Create();
        host.Game.Screen.SetSize(width, height);
        host.LoadScene(SceneNames.MainMenu);
        return host;
    }

    /// <summary>
    /// Found by tag rather than by path, so it does not depend on where the manager sits in the
    /// scene.
    /// </summary>
    private static UIManager Ui(HeadlessHost host) => host.Game.FindWithTag(Tags.UIManager)!.GetComponent<UIManager>()!;

    [Fact]
    public void The_four_panels_slide_in_at_0_1_2_and_4_seconds_and_the_daily_reward_may_follow_at_5()
    {
        using HeadlessHost host = OpenMenu();
        UIManager ui = Ui(host);
        // Null means the panel has not moved yet, which lets the loop record only the first frame
        // of movement.
        var started = new double?[4];
        // The resting places off screen, taken before the loop runs a frame. They must differ from
        // zero, the place a panel slides to, or a panel already home would pass as one that slid
        // in.
        Vector2[] hidden = ui.rectTransforms.Select(r => r.AnchoredPosition).ToArray();
        Assert.All(hidden, h => Assert.NotEqual(Vector2.Zero, h));
        double? rewardAt = null;
        double opened = host.Game.Clock.Now;
        // Seven seconds cover the last slide, which begins at 4, and the reward, which is allowed
        // at 5.
        while (host.Game.Clock.Now - opened < 7)
        {
            host.Frame();
            for (int i = 0; i < 4; i++)
            {
                // An exact comparison is enough: the first frame that changes the position at all
                // is the start of the slide.
                if (started[i] == null && ui.rectTransforms[i].AnchoredPosition != hidden[i])
                {
                    started[i] = host.Game.Clock.Now - opened;
                }
            }
            if (rewardAt == null && ui.canshowReward)
            {
                rewardAt = host.Game.Clock.Now - opened;
            }
        }
        double[] expected = { 0, 1, 2, 4 };
        for (int i = 0; i < 4; i++)
        {
            // The lower bound is strict and the upper leaves 0.1 s for the frame step: the third
            // panel must start between 2 and 2.1 s.
            Assert.InRange(started[i]!.Value, expected[i], expected[i] + 0.1);
            Assert.Equal(Vector2.Zero, ui.rectTransforms[i].AnchoredPosition);
        }
        Assert.InRange(rewardAt!.Value, 5, 5.1);
    }

    [Fact]
    public void A_menu_opened_behind_a_slowed_world_slides_in_at_normal_speed()
    {
        using var host = GameHost.Create();
        // Slowed before the scene loads, the state in which a failed level leaves the clock.
        host.Game.Clock.Scale = GameManager.FailedTimeScale;
        host.LoadScene(SceneNames.Menu);
        // Just past the 5 s mark. An opening that ran at the slowed rate would not have reached
        // the reward by now, nor brought the last panel home.
        host.Seconds(5.2);
        Assert.Equal(1f, host.Game.Clock.Scale);
        UIManager ui = Ui(host);
        Assert.True(ui.canshowReward);
        Assert.All(ui.rectTransforms, r => Assert.Equal(Vector2.Zero, r.AnchoredPosition));
    }

    [Fact]
    public void Home_from_the_failure_panel_leaves_the_world_slowed_until_the_menu_resets_it()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        // Leaves one frame on the objective timer, so the level fails almost at once instead of
        // being waited out.
        s.Level.ObjectiveTimer = host.FrameTime;
        host.Seconds(2.2);
        Assert.Equal(GameManager.FailedTimeScale, host.Game.Clock.Scale);
        host.ClickPath(s.Path("PopCanvas/LevelFailPopup/Home"));
        Assert.Equal(SceneNames.Menu, host.Game.Scenes.ActiveSceneName);
        // The menu is already the active scene, yet the scale is still the slowed one: the Home
        // button does not restore it. The menu does so in the frame that follows.
        Assert.Equal(GameManager.FailedTimeScale, host.Game.Clock.Scale);
        host.Frame();
        Assert.Equal(1f, host.Game.Clock.Scale);
    }

    [Fact]
    public void Escape_twice_shows_one_exit_prompt_and_no_hides_it_a_second_later()
    {
        using HeadlessHost host = OpenMenu();
        // Looked up while it is still switched off; the same object is then watched through the
        // whole test.
        SceneObject prompt = host.Game.FindByPath(Canvas + "ExitPopup")!;
        Assert.False(prompt.ActiveSelf);
        host.TapKey(Key.Escape);
        host.Frame();
        host.TapKey(Key.Escape);
        host.Frame();
        Assert.True(prompt.ActiveInHierarchy);
        // Counts the active children by name, so a second copy of the prompt made by the second
        // Escape would fail here.
        Assert.Single(host.Game.FindByPath("Menu/Canvas")!.Children, c => c.Name == "ExitPopup" && c.ActiveSelf);

        host.ClickPath(Canvas + "ExitPopup/No");
        // 0.9 s and then 0.2 s more bracket the one-second delay: still shown before it, hidden
        // after it.
        host.Seconds(0.9);
        Assert.True(prompt.ActiveSelf);
        host.Seconds(0.2);
        Assert.False(prompt.ActiveSelf);
        Assert.False(host.Game.QuitRequested);

        // The prompt must open again after a No. Yes only raises the quit request, which the test
        // can read because the host keeps running.
        host.TapKey(Key.Escape);
        host.Frame();
        host.ClickPath(Canvas + "ExitPopup/Yes");
        Assert.True(host.Game.QuitRequested);
    }

    [Fact]
    public void Escape_under_the_daily_window_opens_no_exit_prompt_behind_it_and_does_once_the_window_is_closed()
    {
        using HeadlessHost host = OpenMenu();
        SceneObject prompt = host.Game.FindByPath(Canvas + "ExitPopup")!;
        RectTransform modal = host.Game.FindByPath("DailyRewards/Canvas/Modal")!.GetComponent<RectTransform>()!;
        // Waits until the window is both active and at rest, since it counts as open only then.
        // The limit of 10 s leaves room for its arrival at about 5 s.
        Assert.True(host.RunUntil(() => modal.SceneObject.ActiveInHierarchy && modal.AnchoredPosition == Vector2.Zero, 10));
        host.TapKey(Key.Escape);
        host.Frame();
        Assert.False(prompt.ActiveSelf, "the exit prompt opened under the daily window");

        host.ClickPath(MenuPlayer.DailyWindow + "CloseWindow");
        // Gives the window time to go away; Escape is expected to reach the menu only once it has
        // closed.
        host.Seconds(1.1);
        host.TapKey(Key.Escape);
        host.Frame();
        Assert.True(prompt.ActiveInHierarchy);
    }

    [Fact]
    public void Play_opens_level_selection()
    {
        using HeadlessHost host = OpenMenu();
        // The panel has to stand before the click, because a button that still slides moves away
        // between press and release.
        host.Seconds(2);
        host.ClickPath(Canvas + "PlayPanel/Play");
        Assert.Equal(SceneNames.LevelSelection, host.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_store_links_reach_the_address_opener_with_this_games_ids()
    {
        using HeadlessHost host = OpenMenu();
        host.Seconds(3);
        host.ClickPath(Canvas + "LeftPanel/Frame/Rate us");
        // The star bar is clicked at the place its rectangle has at that moment, so the pop-up
        // must have finished sliding in.
        host.Seconds(0.6);
        // Five stars click at (5 - 0.2) / 5 = 0.96 of the bar's width, inside the last star.
        MenuPlayer.GiveStars(host, 5);
        host.ClickPath(Canvas + "RateusPopup/Rate");
        host.ClickPath(Canvas + "LeftPanel/Frame/More games");
        // The comparison includes the order: the rating page first, then the page with more games.
        Assert.Equal(new[]
        {
            "https://play.google.com/store/apps/details?id=com.wildpath.game",
            "https://play.google.com/store/apps/dev?id=Wildpath",
        }, host.Game.Addresses.Opened);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 720)]  // a wide window, where the phone-shaped offsets would leave an edge in view
    public void Pop_ups_slide_in_from_clear_of_the_screen_and_are_switched_off_once_out_again(int width, int height)
    {
        using HeadlessHost host = OpenMenu(width, height);
        UIManager ui = Ui(host);
        // Past the opening, so that the daily window can be closed first and does not come down
        // over the pop-ups tested below.
        host.Seconds(5.2);
        MenuPlayer.CloseDailyWindow(host);
        foreach ((string button, string popup, string close) in new[]
        {
            ("LeftPanel/Frame/Rate us", "RateusPopup", "RateusPopup/Later"),
            ("LeftPanel/Frame/Shop", "ShopPopup", "ShopPopup/Close"),
        })
        {
            RectTransform rect = host.Game.FindByPath(Canvas + popup)!.GetComponent<RectTransform>()!;
            Assert.False(rect.SceneObject.ActiveSelf);
            host.ClickPath(Canvas + button);
            // Must come straight after the click: once time passes, the slide has carried the
            // pop-up into view and the start position is lost.
            AssertClearOfScreen(host, rect);
            host.Seconds(0.6);
            Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
            host.ClickPath(Canvas + close);
            host.Seconds(0.6);
            Assert.False(rect.SceneObject.ActiveSelf);
            // Switched off away from zero, so the next opening has somewhere to slide in from.
            Assert.NotEqual(Vector2.Zero, rect.AnchoredPosition);
        }
        Assert.All(ui.rectTransforms, r => Assert.True(r.ScreenRect.Width > 0));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void At_the_largest_text_and_interface_size_the_daily_window_and_the_menu_stay_whole_and_apart(int width, int height)
    {
        using HeadlessHost host = GameHost.Create();
        host.Game.Screen.SetSize(width, height);
        PlayerSettings settings = PlayerSettings.Of(host.Game);
        // Stepped before the menu loads, so that it is built at the large sizes. The check below
        // proves that two steps reach the largest interface scale; if a step were added between,
        // it would fail here.
        settings.NextTextSize();
        settings.NextTextSize();
        settings.NextInterfaceScale();
        settings.NextInterfaceScale();
        Assert.Equal(Runtime.Services.WindowRequests.MaxInterfaceScale, host.Game.Window.InterfaceScale);
        host.LoadScene(SceneNames.MainMenu);
        RectTransform modal = host.Game.FindByPath("DailyRewards/Canvas/Modal")!.GetComponent<RectTransform>()!;
        Assert.True(host.RunUntil(() => modal.SceneObject.ActiveInHierarchy && modal.AnchoredPosition == Vector2.Zero, 10));
        host.Frame();
        // Every graphic is measured, not just the window's frame, so a label or button that sticks
        // out of it is caught too.
        foreach (Graphic g in host.Game.FindByPath(MenuPlayer.DailyWindow)!.GetComponentsInChildren<Graphic>())
        {
            AssertInWindow(host, g.SceneObject.GetComponent<RectTransform>()!);
        }
        MenuPlayer.CloseDailyWindow(host);

        // Controls of both canvases go into one list, so an overlap between the menu and the timed
        // rewards is found as well as one within the menu.
        var controls = new List<Selectable>();
        controls.AddRange(host.Game.FindByPath("Menu/Canvas")!.GetComponentsInChildren<Selectable>());
        controls.AddRange(host.Game.FindByPath("TimedRewards/Canvas")!.GetComponentsInChildren<Selectable>());
        // Guards the loops below, which would pass without checking anything if the search
        // returned an empty list.
        Assert.True(controls.Count >= 8);
        for (int i = 0; i < controls.Count; i++)
        {
            RectTransform a = controls[i].SceneObject.GetComponent<RectTransform>()!;
            AssertInWindow(host, a);
            // Starting at i + 1 compares each pair once and no control with itself; 8 controls
            // make 28 pairs.
            for (int j = i + 1; j < controls.Count; j++)
            {
                ScreenRect both = a.ScreenRect.Intersect(controls[j].SceneObject.GetComponent<RectTransform>()!.ScreenRect);
                // Both sides must exceed half a pixel to count as an overlap, so controls that
                // merely touch pass: a shared strip 300 wide and 0.4 high is allowed.
                Assert.False(both.Width > 0.5f && both.Height > 0.5f, $"{controls[i].SceneObject.Name} and {controls[j].SceneObject.Name} overlap at {width}x{height}");
            }
        }
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: in a window 1280 wide a right edge at 1280.4
    /// passes and one at 1281 fails.
    /// </summary>
    private static void AssertInWindow(HeadlessHost host, RectTransform rect)
    {
        ScreenRect r = rect.ScreenRect;
        int w = host.Game.Screen.Width, h = host.Game.Screen.Height;
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f, $"{rect.SceneObject.Name} ({r}) is cut by the edge of a {w}x{h} window");
    }

    // Laid out in the frame of the click, before the slide moves it: wholly off the window.
    private static void AssertClearOfScreen(HeadlessHost host, RectTransform rect)
    {
        ScreenRect r = rect.ScreenRect;
        int w = host.Game.Screen.Width, h = host.Game.Screen.Height;
        // Lying beyond any one side is enough, and touching the edge counts as outside: a left
        // edge at exactly 1280 is clear of a window 1280 wide.
        bool outside = r.X + r.Width <= 0 || r.X >= w || r.Y >= h || r.Y + r.Height <= 0;
        Assert.True(outside, $"{rect.SceneObject.Name} starts at {r} in a {w}x{h} window");
    }

    [Theory]
    [InlineData(1, "Male")]
    [InlineData(0, "Female")]   // missing key reads 0: the female
    [InlineData(2, "Female")]
    public void Animals_opens_the_selection_with_the_saved_animal_and_back_shrinks_it_leaving_the_model(int player, string shown)
    {
        using var host = GameHost.Create();
        // For 0 the key is left unwritten, so that row tests a fresh save rather than a stored
        // zero.
        if (player != 0)
        {
            host.Game.Prefs.SetInt(SavedKeys.Animal, player);
        }
        host.LoadScene(SceneNames.MainMenu);
        // The waits of this test add up to 4.2 s, which keeps its clicks ahead of the daily window
        // at 5 s.
        host.Seconds(2);
        host.ClickPath(Canvas + "PlayPanel/Animals");
        RectTransform panel = host.Game.FindByPath(Canvas + "CharacterSelection")!.GetComponent<RectTransform>()!;
        host.Seconds(1.1);
        Assert.Equal(Vector3.One, panel.LocalScale);
        SceneObject model = host.Game.FindByPath("Menu/Stage/Turntable/" + shown)!;
        string other = shown == "Male" ? "Female" : "Male";
        Assert.True(model.ActiveSelf);
        Assert.False(host.Game.FindByPath("Menu/Stage/Turntable/" + other)!.ActiveSelf);

        host.ClickPath(Canvas + "CharacterSelection/Back");
        host.Seconds(1.1);
        // Back shrinks the panel to nothing, while the chosen model stays on the stage.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void While_the_animal_is_dressed_it_stands_clear_of_the_panel_and_comes_back_after()
    {
        using var host = GameHost.Create();
        host.Game.Screen.SetSize(1280, 720);
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(2);
        // Waits for the daily window and closes it now, so it cannot cover the buttons during the
        // waits below.
        MenuPlayer.CloseDailyWindow(host);
        SceneObject turntable = host.Game.FindByPath("Menu/Stage/Turntable")!;
        var camera = host.Game.FindByPath("Menu/Stage/StageCamera")!.GetComponent<Wildpath.Runtime.Rendering.Camera>()!;
        float home = turntable.Transform.LocalPosition.X;
        // Projects a point 1.3 above the turntable's origin to pixels. As a local function it
        // reads the turntable's position anew at each call, so it follows the move.
        float HeadOnScreen() => camera.WorldToScreenPoint(turntable.Transform.Position + new Vector3(0f, 1.3f, 0f), new Vector2(1280, 720)).X;
        Assert.InRange(HeadOnScreen(), 560f, 720f);

        host.ClickPath(Canvas + "PlayPanel/Animals");
        host.Seconds(1.1);
        // 1280 - 20 - 520 puts the panel's left edge at 740, so the head has to be left of 590.
        float panelLeft = 1280f - 20f - 520f;
        Assert.True(HeadOnScreen() < panelLeft - 150f, $"the head is at x {HeadOnScreen()}, the panel begins at {panelLeft}");

        host.ClickPath(Canvas + "CharacterSelection/Back");
        host.Seconds(1.5);
        // Compared without a tolerance: the turntable must end on its exact starting value, or
        // small errors could add up over repeated visits.
        Assert.Equal(home, turntable.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_daily_reward_asked_for_at_two_seconds_slides_in_after_the_opening()
    {
        using HeadlessHost host = OpenMenu();
        UIManager ui = Ui(host);
        // Any panel will do: the shop pop-up stands in for the daily reward, which its own screen provides.
        RectTransform rect = host.Game.FindByPath(Canvas + "ShopPopup")!.GetComponent<RectTransform>()!;
        ui.DailyReward = rect;
        host.Seconds(2);
        ui.ShowDailyReward();
        // Asked for at 2 s, the panel is still hidden at 4.9 s, on its way at 5.2 s and at rest at
        // 6.2 s. The request is held until the opening is over, not dropped or shown early.
        host.Seconds(2.9);
        Assert.False(rect.SceneObject.ActiveSelf);
        host.Seconds(0.3);
        Assert.True(rect.SceneObject.ActiveSelf);
        Assert.NotEqual(Vector2.Zero, rect.AnchoredPosition);
        host.Seconds(1);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }
}
