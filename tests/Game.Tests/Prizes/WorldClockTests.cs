/*
 * Tests where the prize panels get their time: from a web service when the build values hold an
 * address, otherwise from the device clock. Local servers play the service, with good or faulty
 * answers, and PrizeScene runs frames until WorldClockBuilder has settled on a state. The tests
 * then compare that static state, the panels' flags, the log and the number of requests. Several
 * limits are measured in real time, because requests, pauses and the stopwatch do not follow game
 * time.
 */
using System.Diagnostics;
using Wildpath.Game.Frontend.Prizes;

namespace Wildpath.Game.Tests.Prizes;

public class WorldClockTests
{
    /// <summary>
    /// The time has minutes but no seconds and an offset of -05:00, so 04:48 has to become 09:48
    /// UTC. The resume test replaces the text 04:48, which occurs once here.
    /// </summary>
    private const string GoodAnswer = "{\"currentDateTime\":\"2026-12-25T04:48-05:00\",\"utcOffset\":\"-05:00:00\",\"dayOfTheWeek\":\"Friday\",\"timeZoneName\":\"Eastern Standard Time\",\"currentFileTime\":134112832800000000,\"ordinalDate\":\"2026-359\",\"serviceResponse\":null}";

    [Fact]
    public void One_get_serves_both_panels_and_the_clock_runs_in_utc_from_the_answer()
    {
        using var server = new LocalTimeServer(() => GoodAnswer);
        using var host = PrizeScene.Start(new Wildpath.Game.Platform.BuildValues { WorldClockAddress = server.Address });

        double longest = PrizeScene.RunUntilClockDecided(host, 10);

        Assert.Equal(WorldClockBuilder.State.Initialized, WorldClockBuilder.currentState);
        // Two panels need the time, but they have to share a single request.
        Assert.Equal(1, server.Requests);
        var daily = host.Game.FindComponent<DailyRewards>()!;
        var timed = host.Game.FindComponent<TimedRewards>()!;
        Assert.True(daily.isInitialized && timed.isInitialized);
        // 04:48 in New York is 09:48 UTC; the device's seconds fill in the minute.
        Assert.Equal(new DateTime(2026, 12, 25, 9, 48, 0, DateTimeKind.Utc), daily.now.AddSeconds(-daily.now.Second).AddTicks(-(daily.now.Ticks % TimeSpan.TicksPerSecond)));
        // DateTime equality compares ticks and ignores Kind, so the comparison above would also
        // accept a local time with the same digits.
        Assert.Equal(DateTimeKind.Utc, daily.now.Kind);
        // The expected text stops before the seconds, since those come from the device and differ
        // from run to run.
        Assert.Contains(host.Log.Lines, l => l.StartsWith("World Clock Time: 2026/12/25 09:48:", StringComparison.Ordinal));
        Assert.True(daily.GetComponent<DailyRewardsInterface>()!.canvas!.ActiveSelf && timed.GetComponent<TimedRewardsInterface>()!.canvas!.ActiveSelf, "both panels show");
        // A request that blocked the game loop would show up here as one long frame.
        Assert.True(longest < 50, $"a frame took {longest:0.0} ms");

        // Time goes on by the stopwatch, not by frames: a long frame of game time does not move it.
        DateTime before = daily.now;
        // The frame is told that a third of a second has passed while hardly any real time does. A
        // clock that added up frame times would move by 0.33 s and break the 0.2 s limit below.
        host.Game.Frame(1f / 3f);
        Assert.True(daily.now - before < TimeSpan.FromSeconds(0.2), $"moved {(daily.now - before).TotalSeconds} s");
    }

    [Fact]
    public void A_resume_asks_the_world_clock_again_at_most_once_a_minute()
    {
        string answer = GoodAnswer;
        // The lambda captures the variable and not its text, so the new value assigned below is
        // what the server sends next.
        using var server = new LocalTimeServer(() => answer);
        using var host = PrizeScene.Start(new Wildpath.Game.Platform.BuildValues { WorldClockAddress = server.Address }, timed: false);
        PrizeScene.RunUntilClockDecided(host, 10);
        var daily = host.Game.FindComponent<DailyRewards>()!;
        Assert.Equal(9, daily.now.Hour);

        // The device slept two hours: its stopwatch did not count them, the service does.
        answer = GoodAnswer.Replace("04:48", "06:48", StringComparison.Ordinal);
        host.Game.SetApplicationPaused(true);
        host.Game.SetApplicationPaused(false);
        // 06:48 at -05:00 is 11:48 UTC. The wait is in real time because the new answer arrives
        // over a socket.
        Assert.True(PrizeScene.RunUntilReal(host, () => daily.now.Hour == 11, 5), $"now is {daily.now:O}");
        Assert.Equal(2, server.Requests);

        // This second resume falls within a minute of the first and must not send a request. The
        // first resume did ask, although the load had asked just before, so the load's request
        // does not hold back a resume.
        host.Game.SetApplicationPaused(true);
        host.Game.SetApplicationPaused(false);
        host.Frames(30);
        Assert.Equal(2, server.Requests);
    }

    public static TheoryData<WebFault, int> Faults => new()
    {
        // the fault, the attempts it costs (an answer that arrives but cannot be read is not asked again)
        { WebFault.Silent, 3 },
        { WebFault.SlowDrip, 3 },
        { WebFault.ClosedMidBody, 3 },
        { WebFault.TenMegabytes, 3 },
        { WebFault.ServerError, 3 },
        { WebFault.RedirectLoop, 3 },
        { WebFault.BadJson, 1 },
        { WebFault.MissingField, 1 },
        { WebFault.DateOffPattern, 1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_network_fault_ends_failed_with_the_panels_hidden_and_no_frame_held(WebFault fault, int attempts)
    {
        using var server = new FaultyWebServer(fault);
        using var host = PrizeScene.Start(new Wildpath.Game.Platform.BuildValues { WorldClockAddress = server.Address });
        var wall = Stopwatch.StartNew();

        // The limit lies above the 18 s checked below. Three attempts of 5 s with pauses of about
        // 0.5 s and 1 s come to 16.5 s.
        double longest = PrizeScene.RunUntilClockDecided(host, 25);

        Assert.Equal(WorldClockBuilder.State.FailedToInitialize, WorldClockBuilder.currentState);
        // Three attempts of at most 5 s and two short pauses between them.
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(18), $"took {wall.Elapsed.TotalSeconds:0.0} s");
        Assert.True(longest < 50, $"a frame took {longest:0.0} ms");
        string[] retries = host.Log.Lines.Where(l => l.Contains("Error Loading World Clock. Retrying connection ", StringComparison.Ordinal)).ToArray();
        // The third failed attempt logs a retry line too, so three attempts give three lines and
        // not two. An answer that arrives but cannot be read gives none.
        Assert.Equal(attempts == 3 ? 3 : 0, retries.Length);
        // The colon sets the final error apart from the retry lines, which have a full stop at
        // that place. It has to appear once, whatever number of attempts came before.
        Assert.Single(host.Log.Lines, l => l.Contains("Error Loading World Clock:", StringComparison.Ordinal));
        var daily = host.Game.FindComponent<DailyRewards>()!;
        var timed = host.Game.FindComponent<TimedRewards>()!;
        Assert.True(daily.isErrorConnect && timed.isErrorConnect);
        Assert.False(daily.isInitialized || timed.isInitialized);
        Assert.False(daily.GetComponent<DailyRewardsInterface>()!.canvas!.ActiveSelf, "the daily panel stays hidden");
        Assert.False(timed.GetComponent<TimedRewardsInterface>()!.canvas!.ActiveSelf, "the timed panel stays hidden");
        Assert.Equal(0, daily.availableReward);
        // Following redirects can open further connections within one attempt, so the two counts
        // need not agree for a redirect loop.
        if (fault != WebFault.RedirectLoop)
        {
            Assert.Equal(attempts, server.Connections);
        }
        // With a fault that runs into the time limit, the gap between connections would also
        // contain that wait and say little about the pause.
        if (fault is WebFault.ServerError or WebFault.ClosedMidBody)
        {
            // Retries wait a little longer each time instead of coming at once.
            double[] at = server.ConnectedAt;
            Assert.True(at[1] - at[0] >= 0.45 && at[2] - at[1] >= 0.95, "attempts at " + string.Join(", ", at.Select(t => t.ToString("0.000"))));
        }
    }

    [Fact]
    public void A_refused_port_fails_quickly()
    {
        // The port is free, so nothing listens on it and the connection is refused without waiting
        // for a time limit.
        int port = LocalTimeServer.FreePort();
        using var host = PrizeScene.Start(new Wildpath.Game.Platform.BuildValues { WorldClockAddress = $"http://127.0.0.1:{port}/" });
        var wall = Stopwatch.StartNew();
        PrizeScene.RunUntilClockDecided(host, 10);
        Assert.Equal(WorldClockBuilder.State.FailedToInitialize, WorldClockBuilder.currentState);
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(3), $"took {wall.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void Without_an_address_the_device_clock_never_runs_back_past_the_saved_mark()
    {
        DateTime future = DateTime.UtcNow.AddDays(3);
        using var host = GameHost.Create();
        // The mark has to be saved before the scene loads, because the clock is read when the
        // panel starts. It lies three days ahead, as if the device clock had been set back since.
        host.Game.Prefs.SetString(SavedKeys.ClockHighWater, DeviceClock.Write(future));
        Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues());
        host.LoadScene("Prizes", () => new[] { PrizeScene.Daily() });
        host.Frames(3);

        var daily = host.Game.FindComponent<DailyRewards>()!;
        Assert.True(daily.isInitialized);
        Assert.True(daily.now >= future, "the device clock is behind the mark: the mark wins");
        // The panel is ready although the world clock was not started. The state is static, so
        // this also relies on a new game clearing what an earlier test left there.
        Assert.Equal(WorldClockBuilder.State.NotInitialized, WorldClockBuilder.currentState);
    }
}
