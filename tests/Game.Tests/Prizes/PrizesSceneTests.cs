/*
 * Plays one session in the prize scene by clicking UI paths, then reads the outcome from the
 * panels, the saved prefs and the clipboard. The steps build on each other: the claim has to come
 * before the balance, the claimed state and the countdown can be checked, and the reload at the
 * end needs the same host, whose roots outlive the scene. The build values set no world clock
 * address, so the panels become ready within a few frames.
 */
using Wildpath.Game.Ads;
using Wildpath.Game.Frontend.Prizes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Prizes;

/// <summary>A player's session on the prize panels as the content draws them.</summary>
public class PrizesSceneTests
{
    [Fact]
    public void A_player_claims_day_one_closes_the_pop_up_and_the_panels_outlive_a_scene_change_without_copies()
    {
        using var host = GameHost.Create();
        Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues());
        host.LoadScene(SceneNames.Prizes);
        host.Frames(3);

        var daily = host.Game.FindComponent<DailyRewards>()!;
        var panel = daily.GetComponent<DailyRewardsInterface>()!;
        Assert.Equal(7, panel.dailyRewardsUI.Count);
        Assert.Equal("chest", daily.GetReward(7)!.sprite!.Texture.Name);
        Assert.Equal("You can claim your reward!", panel.textTimeDue!.Value);

        host.ClickPath("DailyRewards/Canvas/Modal/Window/Claim");
        host.Frame();
        Assert.True(panel.panelReward!.ActiveSelf);
        Assert.Equal("You got 100 Coins!", panel.textReward!.Value);
        host.ClickPath("DailyRewards/Canvas/Popup/Frame/OK");
        host.Frame();
        Assert.False(panel.panelReward.ActiveSelf);
        Assert.Equal(100, host.Game.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(DailyRewardState.CLAIMED, panel.dailyRewardsUI[0].state);
        // The last digit is left open, so 23:59:50 to 23:59:59 all pass and a slow run does not
        // fail.
        Assert.StartsWith("Come back in 23:59:5", panel.textTimeDue.Value);

        host.ClickPath("DailyRewards/Canvas/Modal/Window/CloseWindow");
        host.Frame();
        Assert.False(panel.canvas!.ActiveSelf);

        host.ClickPath("Canvas/Share");
        Assert.StartsWith(share.Subject + " https://", host.Game.Clipboard.Text);

        // The same scene again: the kept panels stay, the new copies stand aside.
        host.LoadScene(SceneNames.Prizes);
        host.Frames(3);
        Assert.Single(host.Game.Roots, r => r.GetComponent<DailyRewards>() != null);
        Assert.Single(host.Game.Roots, r => r.GetComponent<TimedRewards>() != null);
        // A count of one would also hold if the new copy had replaced the old one, so this checks
        // that the first instance is the survivor.
        Assert.Same(daily, host.Game.FindComponent<DailyRewards>());
        Assert.Equal(100, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }
}
