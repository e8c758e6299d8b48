/*
 * Tests adverts from request to reward in a headless game. One group of tests opens the real menu
 * or a level with house adverts and plays them through AdvertPlayer's paths and clicks; the other
 * puts a ScriptedAdverts service behind a small scene, to choose how loads and shows end. The
 * scripted service must be in place before its scene loads, and it is pumped after each frame by
 * Run, so those tests step time with Run and not with the host alone. Outcomes are read from saved
 * coins, log lines, the clock's scale and the advert's view.
 */
using Wildpath.Game.Ads;
using Wildpath.Game.Audio;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Ads;

public class AdvertTests
{
    private const string Menu = "Menu/Canvas/";

    /// <summary>
    /// Gives a menu with interstitials on and the daily window already closed, so that it does not
    /// stand in the way of later clicks. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost MenuWithHouseAdverts()
    {
        HeadlessHost host = GameHost.Create(interstitials: true);
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(5.2);
        Frontend.MenuPlayer.CloseDailyWindow(host);
        return host;
    }

    private static void Run(HeadlessHost host, ScriptedAdverts ads, double seconds)
    {
        // Rounds part frames up, but takes off a thousandth first so that a division landing just
        // above a whole number adds no frame. With frames of 1/60 s, 0.1 s gives 6 and not 7,
        // while 0.11 s (6.6) gives 7.
        int frames = (int)Math.Ceiling(seconds / host.FrameTime - 1e-3);
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            ads.Pump();
        }
    }

    private static SceneObject AdvertScene(HeadlessHost host, ScriptedAdverts ads, params Type[] components)
    {
        // Comes before the load, so components that look for the service as their scene opens find
        // the scripted one.
        Adverts.Use(host.Game, ads);
        host.LoadScene("Adverts", () =>
        {
            var o = new SceneObject("Ads");
            foreach (Type t in components)
            {
                o.AddComponent(t);
            }
            return new[] { o };
        });
        return host.Game.FindByPath("Ads")!;
    }

    [Theory]
    [InlineData(typeof(RewardedAdsButton100coins))]
    [InlineData(typeof(InterstitialAdExample))]
    public void Failing_loads_are_tried_again_after_one_second_doubling_with_one_line_each(Type advert)
    {
        using HeadlessHost host = GameHost.Create(interstitials: true);
        // Both answers fail for good, so the waits between tries can only grow.
        var ads = new ScriptedAdverts { LoadFails = AdsLoadError.NoFill, ShowFails = AdsShowError.NotReady };
        SceneObject o = AdvertScene(host, ads, advert);
        if (o.GetComponent<InterstitialAdExample>() is { } interstitial)
        {
            interstitial.ShowAd();   // the show fails, and the load it asks for fails again and again
        }
        // Taken after the set-up, so lines from opening the scene and from the first show are left
        // out of the count.
        int linesBefore = host.Log.Lines.Count;
        Run(host, ads, 10);
        int loads = ads.Loads.Count;
        // Waits of 1, 2 and 4 s put the retries at 1, 3 and 7 s; with the first load that makes
        // four in ten seconds. The range leaves room for frame rounding and for what the set-up
        // asked for, yet would catch a retry in each frame.
        Assert.InRange(loads, 3, 6);
        int failures = host.Log.Lines.Skip(linesBefore).Count(l => l.StartsWith("Error loading Ad Unit", StringComparison.Ordinal));
        // Allows two lines besides the failures themselves, so a retry may not add a line of its
        // own each time.
        Assert.InRange(host.Log.Lines.Count - linesBefore, failures, failures + 2);
        Run(host, ads, 120);
        Assert.InRange(ads.Loads.Count - loads, 3, 4);   // after 15, 31, 63 and 123 s: the wait has grown to a minute
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_pays_a_hundred_coins_once()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        host.ClickPath(Menu + "LeftPanel/Frame/Shop");
        host.Seconds(0.6);
        host.ClickPath(Menu + "ShopPopup/Watch for 100");
        host.Frame();
        HouseAdvertView view = AdvertPlayer.Showing(host)!;
        Assert.Equal(HouseAdvertKind.Rewarded, view.Kind);
        // The result is asserted so that an advert whose time stands still fails here and not
        // later at the coin check.
        Assert.True(host.RunUntil(() => view.Elapsed >= HouseAdvertView.RewardedSeconds, 11));
        host.ClickPath(AdvertPlayer.Close);
        host.Frames(3);
        Assert.Null(AdvertPlayer.Showing(host));
        Assert.Equal(100, host.Game.Prefs.GetInt(SavedKeys.Coins));
        Assert.Single(host.Log.Lines, l => l == "Rewarded advert completed");
        // Half a hundred coins too many could come late: the extra frames give a second payment
        // time to show itself.
        host.Frames(30);
        Assert.Equal(100, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void A_rewarded_advert_on_a_full_purse_stops_at_the_most_coins_a_number_holds()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        // Only 10 coins fit. Plain 32-bit addition of 100 would wrap to -2147483559, so the sum
        // has to be capped at int.MaxValue.
        host.Game.Prefs.SetInt(SavedKeys.Coins, int.MaxValue - 10);
        host.ClickPath(Menu + "LeftPanel/Frame/Shop");
        host.Seconds(0.6);
        host.ClickPath(Menu + "ShopPopup/Watch for 100");
        host.Frame();
        HouseAdvertView view = AdvertPlayer.Showing(host)!;
        Assert.True(host.RunUntil(() => view.Elapsed >= HouseAdvertView.RewardedSeconds, 11));
        host.ClickPath(AdvertPlayer.Close);
        host.Frames(3);
        Assert.Equal(int.MaxValue, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void A_rewarded_advert_closed_early_asks_first_and_then_pays_nothing()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        // Starting from 40 and not from zero shows both a wrongly paid reward and a purse that was
        // reset.
        host.Game.Prefs.SetInt(SavedKeys.Coins, 40);
        host.ClickPath(Menu + "LeftPanel/Frame/Shop");
        host.Seconds(0.6);
        host.ClickPath(Menu + "ShopPopup/Watch for 100");
        host.Seconds(4);
        HouseAdvertView view = AdvertPlayer.Showing(host)!;
        // Before the reward is earned, the first click on Close only opens the question; the
        // advert stays until that is answered.
        host.ClickPath(AdvertPlayer.Close);
        Assert.True(view.Asking);
        float asked = view.Elapsed;
        host.Seconds(2);
        Assert.Equal(asked, view.Elapsed);            // it waits for the answer
        host.ClickPath("HouseAdvert/Confirm/Keep watching");
        // About five seconds have been watched by now, still too few for the reward, so Close has
        // to ask a second time.
        host.Seconds(1);
        host.ClickPath(AdvertPlayer.Close);
        host.ClickPath("HouseAdvert/Confirm/Close");
        host.Frames(3);
        Assert.Null(AdvertPlayer.Showing(host));
        Assert.Equal(40, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }

    /// <summary>
    /// The first row reports completion three times and still expects 100. The fourth pays twice
    /// the saved 25 once, giving 50 although two reports arrive. The last has no prize to double
    /// and pays nothing.
    /// </summary>
    [Theory]
    // component, completion state, placement reported, "reward" saved, reports of the completion, coins after
    [InlineData(typeof(RewardedAdsButton100coins), ShowCompletionState.Completed, AdvertService.RewardedPlacement, 0, 3, 100)]
    [InlineData(typeof(RewardedAdsButton100coins), ShowCompletionState.Skipped, AdvertService.RewardedPlacement, 0, 1, 0)]
    [InlineData(typeof(RewardedAdsButton100coins), ShowCompletionState.Unknown, AdvertService.RewardedPlacement, 0, 1, 0)]
    [InlineData(typeof(RewardedAdsButton2xcoins), ShowCompletionState.Completed, AdvertService.RewardedPlacement, 25, 2, 50)]
    [InlineData(typeof(RewardedAdsButton2xcoins), ShowCompletionState.Completed, AdvertService.RewardedPlacement, 0, 1, 0)]
    public void A_rewarded_advert_pays_its_reward_into_Coins_once_per_show(Type button, ShowCompletionState state, string placement, int reward, int reports, int coins)
    {
        using HeadlessHost host = GameHost.Create();
        // For a reward of zero the key is left unwritten, so the doubling button also meets a
        // purse with no daily prize saved.
        if (reward != 0)
        {
            host.Game.Prefs.SetInt(SavedKeys.LastDailyPrize, reward);
        }
        var ads = new ScriptedAdverts { LoadFails = null, ShowEnds = state, CompletionReports = reports };
        SceneObject o = AdvertScene(host, ads, button);
        var advert = (RewardedAdsButton)o.GetComponent(button)!;
        advert._androidAdUnitId = placement;
        // Gives the load time to be answered before the show is asked for; the second Run does the
        // same for the show and its reports.
        Run(host, ads, 0.1);
        advert.ShowAd();
        Run(host, ads, 0.2);
        Assert.Equal(coins, host.Game.Prefs.GetInt(SavedKeys.Coins));
        // Keys are told apart by case: the reward belongs under SavedKeys.Coins, and a lower-case
        // twin would be a balance that these checks never read.
        Assert.False(host.Game.Prefs.HasKey("coins"));
    }

    [Fact]
    public void Of_two_rewarded_adverts_only_the_one_that_was_shown_pays()
    {
        using HeadlessHost host = GameHost.Create();
        var ads = new ScriptedAdverts { LoadFails = null };
        SceneObject o = AdvertScene(host, ads, typeof(RewardedAdsButton100coins), typeof(RewardedAdsButton2xcoins));
        // Saved after the scene has opened, so the button must read the prize when it pays and not
        // when it is created.
        host.Game.Prefs.SetInt(SavedKeys.LastDailyPrize, 30);
        Run(host, ads, 0.1);
        o.GetComponent<RewardedAdsButton2xcoins>()!.ShowAd();
        Run(host, ads, 0.2);
        // Twice 30. Had the other button answered as well, the purse would hold 160.
        Assert.Equal(60, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void Play_asks_for_one_interstitial_and_opens_level_selection_under_it()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        host.ClickPath(Menu + "PlayPanel/Play");
        // Checked before any frame has run: the scene changes within the click and does not wait
        // for the advert, which is looked for one frame later.
        Assert.Equal(SceneNames.LevelSelection, host.Game.Scenes.ActiveSceneName);
        host.Frame();
        Assert.Single(host.Log.Lines, l => l == "Showing Ad: Interstitial_Android");
        Assert.NotNull(AdvertPlayer.Showing(host));
        // The advert stops game time while it stands, and closing it must bring the scale back to
        // 1.
        Assert.Equal(0f, host.Game.Clock.Scale);
        AdvertPlayer.CloseInterstitial(host);
        Assert.Equal(1f, host.Game.Clock.Scale);
        host.ClickPath("Canvas/Levels/Level 1");   // the screen under it takes clicks again
        Assert.Equal(SceneNames.Loading, host.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_banner_stands_along_the_top_of_the_menu_only()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        var service = (HouseAdverts)Adverts.Of(host.Game);
        SceneObject banner = service.Banner!;
        Assert.NotNull(banner);
        // The strip is the banner's first child. Its top edge is at zero, which is the top of the
        // screen.
        var strip = banner.GetChild(0).GetComponent<RectTransform>()!;
        Assert.Equal(0f, strip.ScreenRect.Y);
        host.ClickPath(Menu + "PlayPanel/Play");
        // Play brings up an interstitial, which is closed before the banner is checked. The
        // service must both let go of the banner and destroy its object.
        AdvertPlayer.CloseInterstitial(host);
        Assert.Null(service.Banner);
        Assert.True(banner.IsDestroyed);
        host.LoadScene(SceneNames.MainMenu);
        host.Frames(2);
        Assert.NotNull(service.Banner);
    }

    [Fact]
    public void An_interstitial_holds_the_level_timer_for_as_long_as_it_stands()
    {
        using HeadlessHost host = GameHost.Create(interstitials: true);
        var s = LevelSession.Open(host, 1);
        // The start button appears some time after the level opens, and a click sent earlier would
        // not reach it.
        Assert.True(host.RunUntil(() => s.Hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15));
        host.ClickPath(s.Path("PopCanvas/StartOK"));
        host.Frames(2);
        Assert.NotNull(AdvertPlayer.Showing(host));
        float timer = s.Level.ObjectiveTimer;
        host.Seconds(10);
        // Exact equality is meant: ten seconds under the advert may not take even one frame off
        // the timer.
        Assert.Equal(timer, s.Level.ObjectiveTimer);
        // Nothing of the status panel or the skill bar is drawn over the advert.
        Gui gui = host.Game.GetSystem<GuiSystem>().Gui;
        Assert.Empty(gui.Commands);
        AdvertPlayer.CloseInterstitial(host);
        host.Seconds(1);
        // One second of play follows the closing; asking for a drop of 0.9 leaves a few frames of
        // slack.
        Assert.True(s.Level.ObjectiveTimer < timer - 0.9f);
        Assert.NotEmpty(gui.Commands);
    }

    [Fact]
    public void An_interstitial_behind_the_failure_panel_ends_in_real_time_and_leaves_the_world_slowed()
    {
        using HeadlessHost host = GameHost.Create(interstitials: true);
        // Off while the level starts, so the start button shows no advert and the two-minute gap
        // between interstitials does not begin. Turned on again below, it leaves the failure panel
        // free to show one.
        PlayerSettings.Of(host.Game).SetInterstitials(false);
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        PlayerSettings.Of(host.Game).SetInterstitials(true);
        // One frame of time is left, so the level fails almost at once.
        s.Level.ObjectiveTimer = host.FrameTime;
        host.Seconds(2.2);
        Assert.NotNull(AdvertPlayer.Showing(host));
        AdvertPlayer.CloseInterstitial(host);
        // The scale returns to the slowed value in force before the advert, not to 1.
        // CloseInterstitial has already shown that the advert's own seconds pass regardless of the
        // game's clock.
        Assert.Equal(GameManager.FailedTimeScale, host.Game.Clock.Scale);
        Assert.True(s.Hud.LevelFailPopup!.ActiveInHierarchy);
    }

    [Fact]
    public void At_most_one_interstitial_in_two_minutes_and_none_when_turned_off()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        var intad = host.Game.FindByPath("Menu/Canvas")!.GetComponent<InterstitialAdExample>()!;
        intad.ShowAd();
        host.Frame();
        AdvertPlayer.CloseInterstitial(host);
        host.Seconds(100);
        intad.ShowAd();
        host.Frame();
        Assert.Null(AdvertPlayer.Showing(host));
        // Some 125 s have now passed since the first advert, past the two-minute gap. The refused
        // request at about 100 s must not have restarted the wait, or this one would be refused
        // too.
        host.Seconds(25);
        intad.ShowAd();
        host.Frame();
        AdvertPlayer.CloseInterstitial(host);

        // Longer than the gap, so the setting is the only reason left for showing nothing.
        host.Seconds(130);
        PlayerSettings.Of(host.Game).SetInterstitials(false);
        intad.ShowAd();
        host.Frame();
        Assert.Null(AdvertPlayer.Showing(host));
    }

    [Theory]
    [InlineData(7, false)]    // the load comes back after seven seconds
    [InlineData(1, true)]     // the player has moved on to another screen
    public void A_late_interstitial_is_dropped_instead_of_shown_on_another_screen(double loadSeconds, bool changeScene)
    {
        using HeadlessHost host = GameHost.Create(interstitials: true);
        // The show fails as not ready, which makes the component load first and show later. The
        // delay is counted in frames at 60 a second: 7 s becomes 420.
        var ads = new ScriptedAdverts { LoadFails = null, ShowFails = AdsShowError.NotReady, LoadAnswerFrames = (int)(loadSeconds * 60) };
        SceneObject o = AdvertScene(host, ads, typeof(InterstitialAdExample), typeof(DontDestroyOnLoad));
        // Keeps the component alive through the scene change; otherwise it would be gone before
        // the answer came, and nothing would be left to drop the advert.
        host.Game.KeepAcrossScenes(o);
        o.GetComponent<InterstitialAdExample>()!.ShowAd();
        if (changeScene)
        {
            // The player leaves after 0.1 s, well before the answer due at 1 s. That load is
            // short, so the changed screen alone must cause the drop.
            Run(host, ads, 0.1);
            host.Game.Scenes.Load(SceneNames.LevelSelection);
        }
        Run(host, ads, loadSeconds + 1);
        // The one show is the first, failed attempt; a second would mean that the late advert had
        // been put up.
        Assert.Single(ads.Shows);
        Assert.Single(host.Log.Lines, l => l == "Dropping a late advert: Interstitial_Android");
    }

    [Fact]
    public void Answers_for_an_advert_whose_screen_has_gone_reach_no_one()
    {
        using HeadlessHost host = GameHost.Create();
        host.LoadScene(SceneNames.MainMenu);
        // The rewarded buttons asked for their adverts as the menu opened; the answers come next frame.
        host.Game.DestroyNow(host.Game.FindByPath("Menu/Canvas"));
        host.Frames(3);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Ad Loaded:", StringComparison.Ordinal) || l.StartsWith("Error loading", StringComparison.Ordinal));
        // Proves that the requests did go out, so the missing answers above were withheld and not
        // simply never asked for.
        Assert.Contains("Loading Ad: Rewarded_Android", host.Log.Lines);
    }

    [Fact]
    public void Returning_to_the_menu_does_not_initialise_the_service_again()
    {
        using HeadlessHost host = MenuWithHouseAdverts();
        // This is the second opening of the menu on one host, so the log counts below cover both
        // visits.
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(1);
        Assert.Single(host.Log.Lines, l => l == "Advertising service initialisation complete.");
        // The buttons that asked as the service was starting were answered once it had started.
        Assert.Equal(4, host.Log.Lines.Count(l => l == "Ad Loaded: Rewarded_Android"));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error loading", StringComparison.Ordinal));
        // Opening the menu twice may not leave a second SoundManager on the object.
        Assert.Single(host.Game.FindByPath("SoundSettings")!.GetComponents<SoundManager>());
    }
}

/// <summary>A test's way to keep an advert component across a scene change.</summary>
public sealed class DontDestroyOnLoad : Component
{
}
