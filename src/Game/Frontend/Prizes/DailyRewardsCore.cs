using System.Globalization;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The prize clock shared by the daily and the timed prizes: the world clock when an address is set,
/// else the device clock that never runs back past the latest time saved. All times are UTC. One
/// object per component type and instance number lives for the whole run.
/// </summary>
public abstract class DailyRewardsCore<T> : Component where T : DailyRewardsCore<T>
{
    public int instanceId;
    public bool isSingleton = true;

    /// <summary>Empty: the build's world-clock address.</summary>
    public string worldClockUrl = "";
    public string worldClockFMT = "yyyy-MM-dd'T'HH:mmzzz";
    public bool useWorldClockApi = true;
    public WorldClock? worldClock;
    public string errorMessage = "";
    public bool isErrorConnect;
    public DateTime now;
    public int maxRetries = 3;

    /// <summary>Raised once when the clock is ready (false, "") or could not start (true, the reason).</summary>
    public GameEvent<(bool error, string message)> onInitialize = new();
    public bool isInitialized;

    private bool _deviceClock;
    private bool _duplicate;

    /// <summary>True when this object stood aside for the one already kept from an earlier scene.</summary>
    public bool IsDuplicate => _duplicate;

    protected override void Created()
    {
        if (!isSingleton)
        {
            return;
        }
        foreach (SceneObject root in Game.Roots)
        {
            if (root != SceneObject && !root.IsDestroyed && root.GetComponent<T>() is { } other && other.instanceId == instanceId && !other.IsDuplicate)
            {
                // Taken out of play at once, so it never starts a second clock or panel.
                _duplicate = true;
                SceneObject.SetActive(false);
                Game.Destroy(SceneObject);
                return;
            }
        }
        Game.KeepAcrossScenes(SceneObject);
    }

    /// <summary>Gets <see cref="now"/> going: from the world clock (waiting for its one download) or the device.</summary>
    protected IEnumerator<Wait> InitializeDate()
    {
        string address = worldClockUrl.Length > 0 ? worldClockUrl : Platform.BuildFile.Of(Game).WorldClockAddress;
        if (!useWorldClockApi || address.Length == 0)
        {
            _deviceClock = true;
            now = DeviceClock.Now(Game.Prefs);
            isInitialized = true;
            yield break;
        }
        if (WorldClockBuilder.currentState == WorldClockBuilder.State.NotInitialized)
        {
            yield return Wait.For(WorldClockBuilder.InitializeWorldClock(Game, address, maxRetries, worldClockFMT));
        }
        while (WorldClockBuilder.currentState == WorldClockBuilder.State.Initializing)
        {
            yield return Wait.NextFrame;
        }
        if (WorldClockBuilder.currentState == WorldClockBuilder.State.Initialized)
        {
            worldClock = WorldClockBuilder.instance;
            isInitialized = true;
            now = WorldClockBuilder.worldClockDate;
        }
        else
        {
            isErrorConnect = true;
            errorMessage = WorldClockBuilder.errorMessage;
        }
    }

    /// <summary>Moves <see cref="now"/> on; it never runs backwards within a run.</summary>
    public void TickTime()
    {
        if (isInitialized)
        {
            RefreshTime();
        }
    }

    public void RefreshTime()
    {
        if (!isInitialized)
        {
            return;
        }
        DateTime read = _deviceClock ? DeviceClock.Now(Game.Prefs) : WorldClockBuilder.worldClockDate;
        if (read > now)
        {
            now = read;
        }
    }

    /// <summary>Notes the time on the device so a clock set back later finds it (device clock only).</summary>
    protected void RememberTime()
    {
        if (_deviceClock && isInitialized)
        {
            DeviceClock.Remember(Game.Prefs, now);
        }
    }

    protected void RememberTime(Wildpath.Runtime.Storage.PrefsGroup group)
    {
        if (_deviceClock && isInitialized)
        {
            DeviceClock.Remember(Game.Prefs, group, now);
        }
    }

    protected override void ApplicationPaused(bool paused)
    {
        if (paused)
        {
            RememberTime();
        }
        else
        {
            RefreshTime();
            if (!_deviceClock && isInitialized
                && WorldClockBuilder.RefreshWorldClock(Game, worldClockUrl.Length > 0 ? worldClockUrl : Platform.BuildFile.Of(Game).WorldClockAddress, worldClockFMT) is { } refresh)
            {
                StartRoutine(RefreshThenTick(refresh));
            }
        }
    }

    private IEnumerator<Wait> RefreshThenTick(IEnumerator<Wait> refresh)
    {
        yield return Wait.For(refresh);
        RefreshTime();
    }

    /// <summary>A span as hours:minutes:seconds, two digits each (whole hours, so a full day reads 24:00:00).</summary>
    public static string GetFormattedTime(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);
}
