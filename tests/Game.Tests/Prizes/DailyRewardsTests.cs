/*
 * Tests which daily reward is offered, what a claim saves and what the panel tells the player.
 * StartAt writes the saved state, loads a scene built in code and runs it until the clock has
 * decided; only then do the tests read DailyRewards and its panel. Most cases take the time from a
 * local server with a fixed answer, so the hours since the last claim are exact to within seconds.
 * The last test uses the device clock and changes the saved times instead.
 */
using System.Globalization;
using Wildpath.Game.Frontend.Prizes;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Prizes;

public class DailyRewardsTests
{
    // What the local world clock says: 09:48 UTC (plus the device's seconds).
    private const string ClockAnswer = "{\"currentDateTime\":\"2026-12-25T04:48-05:00\"}";
    /// <summary>
    /// The same instant as ClockAnswer, since 04:48 at -05:00 is 09:48 UTC. Change both together,
    /// because the saved claim times are counted back from this one.
    /// </summary>
    private static readonly DateTime s_clock = new(2026, 12, 25, 9, 48, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null leaves its key unsaved, which is how a fresh install looks, and so does a debugHours
    /// of 0. Negative hours put the claim in the future: -30 saves 15:48 UTC on 26 December.
    /// </summary>
    private static HeadlessHost StartAt(LocalTimeServer server, int? lastReward, double? hoursSinceClaim, bool developer = false, int debugHours = 0, int? coins = null)
    {
        HeadlessHost host = GameHost.Create();
        Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues { WorldClockAddress = server.Address, DeveloperTime = developer });
        var prefs = host.Game.Prefs;
        if (lastReward is int day)
        {
            prefs.SetInt(SavedKeys.LastReward, day);
        }
        if (hoursSinceClaim is double hours)
        {
            // Saved as an older build did: local time with its offset.
            prefs.SetString(SavedKeys.LastRewardTime, s_clock.AddHours(-hours).ToLocalTime().ToString("O", CultureInfo.InvariantCulture));
        }
        if (debugHours != 0)
        {
            prefs.SetInt(SavedKeys.DebugTime, debugHours);
        }
        if (coins is int c)
        {
            prefs.SetInt(SavedKeys.Coins, c);
        }
        // The scene is loaded after everything is saved, so the panel starts on the prepared state
        // and not on an empty store.
        host.LoadScene("Prizes", () => new[] { PrizeScene.Daily() });
        // The answer comes over a real connection, so this waits in real time, for up to 10 s.
        PrizeScene.RunUntilClockDecided(host, 10);
        return host;
    }

    [Theory]
    // last claimed day, hours since that claim (null: never), developer setting, saved test hours -> day offered, last day kept
    [InlineData(null, null, false, 0, 1, 0)]        // fresh install
    [InlineData(3, 5.0, false, 0, 0, 3)]            // claimed today
    [InlineData(3, 30.0, false, 0, 4, 3)]           // the next day
    [InlineData(3, 50.0, false, 0, 1, 0)]           // a day missed: the series starts again
    [InlineData(7, 30.0, false, 0, 1, 0)]           // after the last day
    [InlineData(3, -30.0, false, 0, 0, 3)]          // the clock set back 30 h: nothing
    [InlineData(3, -50.0, false, 0, 0, 3)]          // ... or 50 h
    [InlineData(3, 5.0, false, 48, 0, 3)]           // a saved test offset counts for nothing in a player's game
    [InlineData(3, 5.0, true, 24, 4, 3)]            // ... but moves the clock on for a developer
    public void The_day_offered_follows_the_time_since_the_last_claim(int? lastReward, double? hours, bool developer, int debugHours, int offered, int kept)
    {
        using var server = new LocalTimeServer(() => ClockAnswer);
        using var host = StartAt(server, lastReward, hours, developer, debugHours);
        var daily = host.Game.FindComponent<DailyRewards>()!;
        Assert.True(daily.isInitialized);
        Assert.Equal(offered, daily.availableReward);
        Assert.Equal(kept, daily.lastReward);
        var panel = daily.GetComponent<DailyRewardsInterface>()!;
        // The claim button is there exactly when a day is offered; day 0 means none.
        Assert.Equal(offered > 0, panel.buttonClaim!.SceneObject.ActiveSelf);
        string status = panel.textTimeDue!.Value;
        if (offered > 0)
        {
            Assert.Equal("You can claim your reward!", status);
        }
        else
        {
            // The wait shown is never more than a day, whatever the clock did.
            Assert.StartsWith("Come back in ", status);
            // Takes the eight characters of hh:mm:ss after the prefix. Building the TimeSpan from
            // three numbers lets an hours part of 24 count as a full day, which the range still
            // accepts.
            int[] hms = status.Substring("Come back in ".Length, 8).Split(':').Select(int.Parse).ToArray();
            var shown = new TimeSpan(hms[0], hms[1], hms[2]);
            Assert.InRange(shown, TimeSpan.Zero, TimeSpan.FromHours(24));
        }
        // Only the missed-day row has 50.0; the row with -50.0 and the rows without a claim don't
        // match.
        if (hours == 50.0)
        {
            // Index 2 is day 3, the one claimed before the gap. As the series starts again, it
            // must no longer look claimed.
            Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, panel.dailyRewardsUI[2].state);
        }
    }

    [Theory]
    // "Coins" before the claim (null: missing) -> after
    [InlineData(null, 400)]
    [InlineData(250, 650)]
    public void Claiming_day_4_by_the_button_pays_saves_and_counts_down_from_a_day(int? coinsBefore, int coinsAfter)
    {
        using var server = new LocalTimeServer(() => ClockAnswer);
        // Day 3 claimed 30 hours ago makes day 4 due.
        using var host = StartAt(server, 3, 30.0, coins: coinsBefore);
        var daily = host.Game.FindComponent<DailyRewards>()!;
        Assert.Equal(4, daily.availableReward);

        host.ClickPath("DailyRewards/Canvas/Claim");
        host.Frame();

        var prefs = host.Game.Prefs;
        // Day 4 pays 4 x 100, so 250 becomes 650, and a missing balance counts as 0 and becomes
        // 400.
        Assert.Equal(coinsAfter, prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(400, prefs.GetInt(SavedKeys.LastDailyPrize));
        Assert.Equal(4, prefs.GetInt(SavedKeys.LastReward));
        Assert.True(DeviceClock.TryReadUtc(prefs.GetString(SavedKeys.LastRewardTime), out DateTime claimed));
        // The saved claim time may lie up to a second behind the clock, which has moved on in the
        // frame since the click, but never ahead of it.
        Assert.InRange(claimed - daily.now, TimeSpan.FromSeconds(-1), TimeSpan.Zero);
        var panel = daily.GetComponent<DailyRewardsInterface>()!;
        Assert.Equal("You got 400 Coins!", panel.textReward!.Value);
        Assert.True(panel.panelReward!.ActiveSelf);
        // A little of the 24 hours has already gone by, so the countdown shows 23:59:59 and not
        // 24:00:00.
        Assert.Equal("Come back in 23:59:59 for your next reward", panel.textTimeDue!.Value);
        Assert.False(panel.buttonClaim!.SceneObject.ActiveSelf);
        // The tiles count from 0, so index 3 is day 4.
        Assert.Equal(DailyRewardState.CLAIMED, panel.dailyRewardsUI[3].state);

        // A second claim pays nothing.
        daily.ClaimPrize();
        // The claim was called directly because the button is hidden by now; the balance must stay
        // as it was and the refusal must be logged.
        Assert.Equal(coinsAfter, prefs.GetInt(SavedKeys.Coins));
        Assert.Contains("Error! The player is trying to claim the same reward twice.", host.Log.Lines);
    }

    [Fact]
    public void A_prize_of_no_amount_shows_its_unit()
    {
        using var server = new LocalTimeServer(() => ClockAnswer);
        using var host = StartAt(server, null, null);
        var daily = host.Game.FindComponent<DailyRewards>()!;
        // A fresh install is offered day 1, which is index 0. The swap comes after the panel has
        // started but before the click, so the claim has to read the list as it is then.
        daily.rewards[0] = new Reward { unit = "Hat", reward = 0 };
        host.ClickPath("DailyRewards/Canvas/Claim");
        host.Frame();
        Assert.Equal("You got Hat!", daily.GetComponent<DailyRewardsInterface>()!.textReward!.Value);
        // A prize with an amount of 0 leaves the balance alone, whatever its unit.
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void With_the_device_clock_winding_it_back_after_a_claim_gives_nothing()
    {
        using (var host = GameHost.Create())
        {
            // No clock address is given here, so the time comes from the device and three frames
            // are enough, with no download to wait for.
            Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues());
            host.LoadScene("Prizes", () => new[] { PrizeScene.Daily() });
            host.Frames(3);
            host.ClickPath("DailyRewards/Canvas/Claim");
            host.Frame();
            Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.LastReward));
            // As if the claim was 30 h ahead of the device clock: the clock was wound back since.
            DateTime ahead = DateTime.UtcNow.AddHours(30);
            host.Game.Prefs.SetString(SavedKeys.LastRewardTime, DeviceClock.Write(ahead));
            host.Game.Prefs.SetString(SavedKeys.ClockHighWater, DeviceClock.Write(ahead));
            // Pausing and resuming stands for the player leaving the game to change the clock. The
            // frame after it lets the components act before the offer is read.
            host.Game.SetApplicationPaused(true);
            host.Game.SetApplicationPaused(false);
            host.Frame();
            var daily = host.Game.FindComponent<DailyRewards>()!;
            Assert.Equal(0, daily.availableReward);
        }
    }
}
