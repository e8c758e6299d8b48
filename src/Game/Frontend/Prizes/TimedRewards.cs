using System.Globalization;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Routines;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The timed prize: a countdown of <see cref="maxTime"/> seconds, then a prize to claim. The start of
/// the countdown is saved ("TimedRewardsTime") when the clock starts, at a claim and on pause, so it
/// runs on across restarts; a clock set back never lengthens it past <see cref="maxTime"/>.
/// </summary>
public class TimedRewards : DailyRewardsCore<TimedRewards>
{
    public DateTime lastRewardTime;
    public TimeSpan timer;
    public float maxTime = 3600f;
    public bool isRewardRandom;
    public List<Reward> rewards = new();
    public GameEvent onCanClaim = new();
    public GameEvent<int> onClaimPrize = new();
    public bool canClaim;

    private TimeSpan Interval => TimeSpan.FromSeconds(Math.Max(0f, maxTime));

    protected override void BeforeFirstFrame() => StartRoutine(InitializeTimer());

    private IEnumerator<Wait> InitializeTimer()
    {
        yield return Wait.For(InitializeDate());
        if (isErrorConnect)
        {
            onInitialize.Invoke((true, errorMessage));
            yield break;
        }
        LoadTimer();
        SaveCountdown();
        onInitialize.Invoke((false, ""));
        CheckCanClaim();
    }

    public string GetTimedRewardsTimeKey() => SavedKeys.ForInstance(SavedKeys.TimedRewardsTime, instanceId);

    public Reward? GetReward(int index) => index >= 0 && index < rewards.Count ? rewards[index] : null;

    /// <summary>Reads the countdown back from the saved start, kept within [0, maxTime].</summary>
    public void LoadTimer()
    {
        string text = Game.Prefs.GetString(GetTimedRewardsTimeKey());
        if (text.Length == 0 || !DeviceClock.TryReadUtc(text, out lastRewardTime))
        {
            timer = Interval;
            return;
        }
        TimeSpan left = lastRewardTime - now + Interval;
        timer = left < TimeSpan.Zero ? TimeSpan.Zero : left > Interval ? Interval : left;
    }

    public void CheckCanClaim()
    {
        if (timer > TimeSpan.Zero || canClaim)
        {
            return;
        }
        canClaim = true;
        onCanClaim.Invoke();
    }

    /// <summary>One frame of the countdown (the panel calls it every frame).</summary>
    public void TickTimer()
    {
        TickTime();
        if (!isInitialized || canClaim)
        {
            return;
        }
        timer -= TimeSpan.FromSeconds(Clock.RealDelta);
        CheckCanClaim();
    }

    /// <summary>Claims prize <paramref name="rewardIdx"/>: pays it and restarts the countdown, saved as one.</summary>
    public void ClaimReward(int rewardIdx)
    {
        if (!isInitialized || !canClaim)
        {
            LogWarning($"ID {instanceId} The timed prize is not ready yet; nothing claimed.");
            return;
        }
        Reward? prize = GetReward(rewardIdx);
        int amount = prize?.reward ?? 0;
        timer = Interval;
        canClaim = false;
        var prefs = Game.Prefs;
        prefs.WriteTogether(group =>
        {
            // A missing balance is 0: the prize is paid either way.
            group.SetInt(SavedKeys.Coins, prefs.GetInt(SavedKeys.Coins) + amount);
            group.SetString(GetTimedRewardsTimeKey(), DeviceClock.Write(now + timer - Interval));
            RememberTime(group);
        });
        // A claim is progress the player must not lose to a crash: on disk before it is announced.
        prefs.Flush();
        Log(amount.ToString(CultureInfo.InvariantCulture));
        onClaimPrize.Invoke(rewardIdx);
    }

    /// <summary>Developers' reset: a prize can be claimed at once.</summary>
    public void Reset()
    {
        Game.Prefs.DeleteKey(GetTimedRewardsTimeKey());
        canClaim = true;
        timer = TimeSpan.Zero;
        onCanClaim.Invoke();
    }

    public string GetFormattedTime()
    {
        TimeSpan t = timer < TimeSpan.Zero ? TimeSpan.Zero : timer;
        return t.Days >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2} days {1:D2}:{2:D2}:{3:D2}", t.Days, t.Hours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    private void SaveCountdown()
    {
        if (isInitialized && !canClaim && timer > TimeSpan.Zero)
        {
            Game.Prefs.SetString(GetTimedRewardsTimeKey(), DeviceClock.Write(now + timer - Interval));
        }
    }

    protected override void ApplicationPaused(bool paused)
    {
        base.ApplicationPaused(paused);
        if (!isInitialized)
        {
            return;
        }
        if (paused)
        {
            SaveCountdown();
        }
        if (!canClaim)
        {
            LoadTimer();
            CheckCanClaim();
        }
    }
}
