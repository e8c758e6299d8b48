/*
 * Checks the timed prize: its countdown, the claim, the saved start time and the choice between
 * several prizes. Each test gets a game from Start, which can seed the prefs or reuse a data
 * directory, and then moves time on in frames of a third of a second. The countdown's start is
 * kept in the prefs, so the restart test runs two hosts in turn on one directory and rewrites that
 * value between them.
 */
using Wildpath.Game.Frontend.Prizes;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Prizes;

public class TimedRewardsTests
{
    /// <summary>
    /// The order matters: the callback seeds the prefs before the scene loads, so the panel finds
    /// the values when it starts. The two frames at the end let the countdown begin before a test
    /// looks at it. Without a data directory the option keeps its default.
    /// </summary>
    private static HeadlessHost Start(Action<Wildpath.Runtime.Storage.PrefsStore>? before = null, string? dataDirectory = null, params Reward[] prizes)
    {
        var host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            if (dataDirectory != null)
            {
                o.DataDirectory = dataDirectory;
            }
        }, 1f / 3f, WildpathGame.Create);
        Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues());
        before?.Invoke(host.Game.Prefs);
        host.LoadScene("Prizes", () => new[] { PrizeScene.Timed(prizes) });
        host.Frames(2);
        return host;
    }

    [Fact]
    public void A_fresh_countdown_runs_an_hour_then_the_button_pays_the_prize()
    {
        using var host = Start();
        var panel = host.Game.FindComponent<TimedRewardsInterface>()!;
        var rules = panel.timedRewards!;
        // At a third of a second per frame, the frames run by Start leave 59 minutes, 59 seconds
        // and a fraction, and the text drops the fraction.
        Assert.Equal("00:59:59", panel.textInfo!.Value);
        Assert.False(panel.buttonClaim!.Interactable);
        Assert.True(panel.canvas!.ActiveSelf);

        host.Seconds(3600);
        Assert.Equal("Reward Ready!", panel.textInfo.Value);
        Assert.True(panel.buttonClaim.Interactable);

        host.ClickPath("TimedRewards/Canvas/Claim");
        host.Frame();
        Assert.Equal(50, host.Game.Prefs.GetInt(SavedKeys.Coins));   // the balance was missing: read as 0 and paid
        Assert.Equal("You got 50 Coins!", panel.textReward!.Value);
        Assert.False(rules.canClaim);
        Assert.False(panel.buttonClaim.Interactable);
        Assert.StartsWith("00:59:5", panel.textInfo.Value);
    }

    [Fact]
    public void The_countdown_is_saved_when_it_starts_not_every_frame()
    {
        using var host = Start();
        string key = SavedKeys.TimedRewardsTime;
        string atStart = host.Game.Prefs.GetString(key);
        Assert.NotEqual("", atStart);
        // Sixty frames are 20 seconds of game time, and the stored text must come through them
        // unchanged.
        host.Frames(60);
        Assert.Equal(atStart, host.Game.Prefs.GetString(key));
    }

    [Theory]
    // the saved start relative to now, in minutes -> minutes left (one-hour countdown)
    [InlineData(-45.0, 15.0)]      // closed with 20 minutes left and started again 5 minutes later
    [InlineData(-90.0, 0.0)]       // long enough: ready
    [InlineData(120.0, 60.0)]      // the clock was set back: never more than the interval
    public void The_countdown_runs_on_across_a_restart_within_the_interval(double startMinutes, double leftMinutes)
    {
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-timed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This first session runs only so that the game itself creates the database and saves
            // a start time. Disposing it closes the store before the file is opened again below.
            using (Start(dataDirectory: dir))
            {
            }
            using (var prefs = Wildpath.Runtime.Storage.PrefsStore.Open(Path.Combine(dir, "prefs.db"), new Wildpath.Runtime.Diagnostics.DebugLog()))
            {
                Assert.NotEqual("", prefs.GetString(SavedKeys.TimedRewardsTime));
                prefs.SetString(SavedKeys.TimedRewardsTime, DeviceClock.Write(DateTime.UtcNow.AddMinutes(startMinutes)));
            }
            using var host = Start(dataDirectory: dir);
            var rules = host.Game.FindComponent<TimedRewards>()!;
            host.Frame();
            // The lower margin of 0.1 minute gives the run 6 seconds, because real time passes
            // after the start is written. For a start 45 minutes ago, 60 - 45 leaves 15, so 14.9
            // to 15.01 passes. A start 120 minutes ahead would give 180 and must be held to 60.
            Assert.InRange(rules.timer.TotalMinutes, leftMinutes - 0.1, leftMinutes + 0.01);
            Assert.Equal(leftMinutes == 0, rules.canClaim);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after they are disposed,
            // which would make the delete fail on Windows. The second host is declared inside the
            // try block, so it is already disposed here.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void With_two_prizes_the_player_chooses_and_a_prize_of_no_amount_shows_its_unit()
    {
        using var host = Start(prizes: new[] { new Reward { unit = "Coins", reward = 30 }, new Reward { unit = "Bone", reward = 0 } });
        var panel = host.Game.FindComponent<TimedRewardsInterface>()!;
        Assert.Equal(2, panel.rewardsUI.Count);
        Assert.False(panel.panelAvailableRewards!.ActiveSelf);
        host.Seconds(3601);
        host.ClickPath("TimedRewards/Canvas/Claim");
        host.Frame();
        Assert.True(panel.panelAvailableRewards.ActiveSelf, "the choice opens");
        // With more than one prize, the claim click just opens the choice; nothing is paid until a
        // prize is picked.
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.Coins));

        // Prize1 counts from zero, so this is the second prize, the one with amount 0. Its text
        // leaves the number out, and the coin balance must stay as it was.
        host.ClickPath("TimedRewards/Canvas/Choice/Grid/Prize1");
        host.Frame();
        Assert.False(panel.panelAvailableRewards.ActiveSelf);
        Assert.Equal("You got Bone!", panel.textReward!.Value);
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.Coins));
        Assert.False(panel.timedRewards!.canClaim);
    }
}
