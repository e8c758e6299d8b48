using System.Diagnostics;
using System.Globalization;
using Wildpath.Runtime;
using Wildpath.Runtime.Routines;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The world clock of the run, shared by every prize panel: one download (at most
/// <c>maxRetries</c> attempts in the whole run), then the service's time plus a monotonic stopwatch,
/// in UTC. The download runs on the thread pool; the routine looks at it once a frame, so a slow or
/// silent server never holds a frame.
/// </summary>
public static class WorldClockBuilder
{
    public enum State
    {
        NotInitialized,
        Initializing,
        Initialized,
        FailedToInitialize,
    }

    public static string errorMessage = "";

    /// <summary>Failed attempts so far in this run; never reset, so the run makes at most maxRetries.</summary>
    public static int connectrionRetries;

    public static WorldClock? instance;

    public static State currentState;

    /// <summary>Seconds between attempts: the first retry waits this long, each next one twice as long.</summary>
    public const double RetryDelaySeconds = 0.5;

    // The service's time at the stopwatch mark; the clock is that plus the time since.
    private static long s_baseUtcTicks;
    private static long s_baseStamp;

    // A resume asks the service again (a suspended device's stopwatch stands still), one at a time and
    // at most once a minute.
    private static bool s_refreshing;
    private static long s_lastRefreshStamp;
    private static readonly TimeSpan s_refreshEvery = TimeSpan.FromMinutes(1);

    private static void ResetProcessWide()
    {
        errorMessage = "";
        connectrionRetries = 0;
        instance = null;
        currentState = State.NotInitialized;
        s_baseUtcTicks = 0;
        s_baseStamp = 0;
        s_refreshing = false;
        s_lastRefreshStamp = 0;
    }

    /// <summary>The shared clock, UTC: the service's time plus the stopwatch since it answered.</summary>
    public static DateTime worldClockDate
    {
        get => s_baseUtcTicks == 0 ? DateTime.MinValue : new DateTime(s_baseUtcTicks, DateTimeKind.Utc) + Stopwatch.GetElapsedTime(s_baseStamp);
        set
        {
            s_baseUtcTicks = value.ToUniversalTime().Ticks;
            s_baseStamp = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The download routine. Ends Initialized or FailedToInitialize, never in between.</summary>
    public static IEnumerator<Wait> InitializeWorldClock(GameInstance game, string worldClockUrl, int maxRetries, string worldClockFMT)
    {
        currentState = State.Initializing;
        (WorldClock Answer, DateTime Utc)? read = null;
        if (!Uri.TryCreate(worldClockUrl, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            errorMessage = $"the world clock address '{worldClockUrl}' is not an http or https address";
            connectrionRetries = Math.Max(connectrionRetries, maxRetries);
        }
        double delay = RetryDelaySeconds;
        while (connectrionRetries < maxRetries)
        {
            var attempt = WorldClockFetch.Start(address!, WorldClockFetch.AttemptTimeout, worldClockFMT);
            while (!attempt.IsCompleted)
            {
                yield return Wait.NextFrame;
            }
            if (attempt.IsCompletedSuccessfully)
            {
                read = attempt.Result;
                break;
            }
            if (attempt.Exception?.InnerException is UnreadableAnswerException unreadable)
            {
                // It answered: asking again would get the same answer.
                errorMessage = "the world clock's answer could not be read: " + unreadable.Message;
                break;
            }
            connectrionRetries++;
            game.Log.Error("Error Loading World Clock. Retrying connection " + connectrionRetries.ToString(CultureInfo.InvariantCulture));
            errorMessage = Describe(attempt.Exception);
            if (connectrionRetries < maxRetries)
            {
                yield return Wait.RealSeconds(delay);
                delay *= 2;
            }
        }
        if (read is not { } clock)
        {
            Fail(game);
            yield break;
        }
        instance = clock.Answer;
        worldClockDate = clock.Utc;
        DateTime at = worldClockDate;
        game.Log.Write("World Clock Time: " + string.Format(CultureInfo.InvariantCulture, "{0:D4}/{1:D2}/{2:D2} {3:D2}:{4:D2}:{5:D2}",
            at.Year, at.Month, at.Day, at.Hour, at.Minute, at.Second));
        currentState = State.Initialized;
    }

    /// <summary>
    /// Asks the service once more after a resume, if the clock is running and it was not asked in the
    /// last minute; a failure keeps the stopwatch's time. Returns null when there is nothing to do.
    /// </summary>
    public static IEnumerator<Wait>? RefreshWorldClock(GameInstance game, string worldClockUrl, string worldClockFMT)
    {
        if (currentState != State.Initialized || s_refreshing || (s_lastRefreshStamp != 0 && Stopwatch.GetElapsedTime(s_lastRefreshStamp) < s_refreshEvery)
            || !Uri.TryCreate(worldClockUrl, UriKind.Absolute, out Uri? address))
        {
            return null;
        }
        s_refreshing = true;
        s_lastRefreshStamp = Stopwatch.GetTimestamp();
        return Refresh(game, address, worldClockFMT);
    }

    private static IEnumerator<Wait> Refresh(GameInstance game, Uri address, string worldClockFMT)
    {
        var attempt = WorldClockFetch.Start(address, WorldClockFetch.AttemptTimeout, worldClockFMT);
        while (!attempt.IsCompleted)
        {
            yield return Wait.NextFrame;
        }
        s_refreshing = false;
        if (attempt.IsCompletedSuccessfully)
        {
            instance = attempt.Result.Answer;
            worldClockDate = attempt.Result.Utc;
        }
        else
        {
            game.Log.Warn("World clock not refreshed, going on by the stopwatch: " + Describe(attempt.Exception));
        }
    }

    private static void Fail(GameInstance game)
    {
        game.Log.Error("Error Loading World Clock:" + errorMessage);
        currentState = State.FailedToInitialize;
    }

    private static string Describe(AggregateException? failure)
    {
        Exception? e = failure?.InnerException ?? failure;
        if (e == null)
        {
            return "the request was cancelled";
        }
        return e.InnerException != null && e is HttpRequestException ? $"{e.Message} ({e.InnerException.Message})" : e.Message;
    }
}
