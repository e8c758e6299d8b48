/*
 * Plays the main menu by clicking scene paths and checks the daily reward window, the share button
 * and the rating pop-up. OpenMenu sets the build values before it loads the scene, so the menu
 * starts with them. The pauses between clicks run game time, which the windows need to open and
 * close. Where one window should cover another, UiClicks.WhyUnreachable names what is in the way,
 * and null means that a click would get through.
 */
using Wildpath.Game.Frontend.Prizes;
using Wildpath.Game.Platform;
using Wildpath.Game.Tests.Frontend;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Prizes;

public class MenuPrizesTests
{
    /// <summary>
    /// Goes in front of the paths below, so it keeps its trailing slash.
    /// </summary>
    private const string Menu = "Menu/Canvas/";

    private static HeadlessHost OpenMenu(BuildValues? build = null)
    {
        HeadlessHost host = GameHost.Create();
        BuildFile.Use(host.Game, build ?? new BuildValues());
        host.LoadScene(SceneNames.MainMenu);
        return host;
    }

    [Fact]
    public void A_new_player_claims_day_one_over_the_menu_sees_it_taken_closes_the_window_and_plays()
    {
        using HeadlessHost host = OpenMenu();
        var modal = host.Game.FindByPath("DailyRewards/Canvas/Modal")!.GetComponent<RectTransform>()!;
        // Being active isn't enough: the window counts as open only once it has come to rest at
        // exactly zero, and the clicks that follow rely on it being there.
        Assert.True(host.RunUntil(() => modal.SceneObject.ActiveInHierarchy && modal.AnchoredPosition == System.Numerics.Vector2.Zero, 10));
        // Modal: the menu under it takes no clicks.
        Assert.Contains("DailyRewards/Canvas/Modal", UiClicks.WhyUnreachable(host.Game, Menu + "PlayPanel/Play"));

        var panel = host.Game.FindComponent<DailyRewardsInterface>()!;
        // Takes days from 1 while the tiles count from 0, and looks the image up on each call, so
        // it gives the colour of the moment.
        Image Frame(int day) => panel.dailyRewardsUI[day - 1].imageRewardBackground!;
        // Kept before the claim, because claiming recolours this same tile and the first look
        // would be lost.
        var ready = Frame(1).Color;
        host.ClickPath(MenuPlayer.DailyWindow + "Claim");
        Assert.Equal(100, host.Game.Prefs.GetInt(SavedKeys.Coins));
        // The prize pop-up is modal: the window's X under it waits for OK.
        Assert.Contains("DailyRewards/Canvas/Popup", UiClicks.WhyUnreachable(host.Game, MenuPlayer.DailyWindow + "CloseWindow"));
        host.ClickPath("DailyRewards/Canvas/Popup/Frame/OK");

        // Taken, to come and the next one: three looks a player tells apart.
        DailyRewardUI first = panel.dailyRewardsUI[0];
        Assert.Equal(DailyRewardState.CLAIMED, first.state);
        Assert.True(first.claimedMark!.ActiveInHierarchy);
        // Three distinct values mean that day 1 before the claim, day 1 after it and day 2 all
        // differ; two alike would give 2.
        Assert.Equal(3, new[] { ready, Frame(1).Color, Frame(2).Color }.Distinct().Count());
        Assert.True(first.imageReward!.Color.A < 1f);

        host.ClickPath(MenuPlayer.DailyWindow + "CloseWindow");
        // The window needs time to leave before the Play button under it can be clicked.
        host.Seconds(1.1);
        host.ClickPath(Menu + "PlayPanel/Play");
        Assert.Equal(SceneNames.LevelSelection, host.Game.Scenes.ActiveSceneName);

        // Back on the menu the kept panel stays closed and the menu's own copy is gone: Play works.
        host.LoadScene(SceneNames.Menu);
        // Long enough for a reward window to come up again if one were going to, so the check
        // after it means something.
        host.Seconds(7);
        Assert.Null(UiClicks.WhyUnreachable(host.Game, Menu + "PlayPanel/Play"));
    }

    [Fact]
    public void The_menus_share_button_copies_the_builds_link()
    {
        using HeadlessHost host = OpenMenu(new BuildValues { ShareLink = "https://wildpath.test/get" });
        host.Seconds(3);
        host.ClickPath(Menu + "LeftPanel/Frame/Share");
        // The link from the build values is put at the end of a fixed sentence.
        Assert.Equal("Hi Guys Download This Game At https://wildpath.test/get", host.Game.Clipboard.Text);
        Assert.Equal("Link copied", host.Game.FindByPath(Menu + "LeftPanel/Frame/ShareStatus")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Few_stars_open_the_feedback_form_many_the_store_button_and_the_forms_X_closes_the_pop_up()
    {
        using HeadlessHost host = OpenMenu();
        host.Seconds(3);
        host.ClickPath(Menu + "LeftPanel/Frame/Rate us");
        host.Seconds(0.6);
        var feedback = host.Game.FindByPath(Menu + "RateusPopup/Feedback")!;
        var rate = host.Game.FindByPath(Menu + "RateusPopup/Rate")!;
        MenuPlayer.GiveStars(host, 2);
        // Two stars lead to the feedback form and five to the store button, and each case checks
        // that the other one stays hidden.
        Assert.True(feedback.ActiveInHierarchy);
        Assert.False(rate.ActiveSelf);
        host.ClickPath(Menu + "RateusPopup/Feedback/Close");
        host.Seconds(0.6);
        // Closing the form must close the whole pop-up and not go back to the stars.
        Assert.False(host.Game.FindByPath(Menu + "RateusPopup")!.ActiveSelf);

        host.ClickPath(Menu + "LeftPanel/Frame/Rate us");
        host.Seconds(0.6);
        // Opened again, the pop-up must not still show the form from the two-star visit.
        Assert.False(feedback.ActiveSelf);
        MenuPlayer.GiveStars(host, 5);
        Assert.True(rate.ActiveInHierarchy);
        Assert.False(feedback.ActiveSelf);
    }
}
