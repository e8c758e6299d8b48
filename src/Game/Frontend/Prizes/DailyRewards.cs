using System.Globalization;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Routines;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The daily prize: one claim a day, the next day's prize each day in a row, back to day 1 after a
/// missed day or the last day. A claim is saved as one group (coins, the prize, the day and its
/// time), so a crash leaves all of it or none. A clock earlier than the last claim counts as
/// "claimed today".
/// </summary>
public class DailyRewards : DailyRewardsCore<DailyRewards>
{
    /// <summary>Entry i is the prize of day i + 1; the count is the length of the series.</summary>
    public List<Reward> rewards = new();
    public DateTime lastRewardTime;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;
    public GameEvent<int> onClaimPrize = new();

    /// <summary>Developers' test offset, added to the clock; read from the saved key only with the developer setting.</summary>
    public TimeSpan debugTime;

    private static readonly TimeSpan s_day = TimeSpan.FromHours(24);

    protected override void BeforeFirstFrame() => StartRoutine(InitializeTimer());

    private IEnumerator<Wait> InitializeTimer()
    {
        yield return Wait.For(InitializeDate());
        if (isErrorConnect)
        {
            onInitialize.Invoke((true, errorMessage));
            yield break;
        }
        debugTime = Platform.BuildFile.Of(Game).DeveloperTime ? TimeSpan.FromHours(Game.Prefs.GetInt(GetDebugTimeKey())) : TimeSpan.Zero;
        CheckRewards();
        onInitialize.Invoke((false, ""));
    }

    public string GetLastRewardKey() => SavedKeys.ForInstance(SavedKeys.LastReward, instanceId);

    public string GetLastRewardTimeKey() => SavedKeys.ForInstance(SavedKeys.LastRewardTime, instanceId);

    public string GetDebugTimeKey() => SavedKeys.ForInstance(SavedKeys.DebugTime, instanceId);

    /// <summary>Entry day - 1 of the prizes, or null for a day outside the series.</summary>
    public Reward? GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : null;

    public void CheckRewards()
    {
        string text = Game.Prefs.GetString(GetLastRewardTimeKey());
        lastReward = Game.Prefs.GetInt(GetLastRewardKey());
        if (text.Length == 0)
        {
            availableReward = 1;
            return;
        }
        if (!DeviceClock.TryReadUtc(text, out lastRewardTime))
        {
            LogWarning($"ID {instanceId} The last claim's time '{text}' cannot be read; the series starts again at day 1.");
            availableReward = 1;
            lastReward = 0;
            return;
        }
        TimeSpan difference = now + debugTime - lastRewardTime;
        Log("ID " + instanceId.ToString(CultureInfo.InvariantCulture) + " Last claim was " + ((long)difference.TotalHours).ToString(CultureInfo.InvariantCulture) + " hours ago.");
        // A clock earlier than the claim (set back, or another time zone) is the same day, not days later.
        long days = difference < TimeSpan.Zero ? 0 : (long)(difference.TotalHours / 24);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward >= rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Log(instanceId.ToString(CultureInfo.InvariantCulture) + " Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Log(instanceId.ToString(CultureInfo.InvariantCulture) + " Prize reset ");
        }
    }

    public void ClaimPrize()
    {
        if (availableReward <= 0 || !isInitialized)
        {
            if (availableReward == 0)
            {
                Game.Log.Error("Error! The player is trying to claim the same reward twice.");
            }
            CheckRewards();
            return;
        }
        int day = availableReward;
        Reward? prize = GetReward(day);
        int amount = prize?.reward ?? 0;
        DateTime claimedAt = now + debugTime;
        var prefs = Game.Prefs;
        prefs.WriteTogether(group =>
        {
            // A missing balance is 0: the prize is paid either way.
            group.SetInt(SavedKeys.Coins, prefs.GetInt(SavedKeys.Coins) + amount);
            group.SetInt(SavedKeys.LastDailyPrize, amount);
            group.SetInt(GetLastRewardKey(), day);
            group.SetString(GetLastRewardTimeKey(), DeviceClock.Write(claimedAt));
            group.SetInt(GetDebugTimeKey(), (int)debugTime.TotalHours);
            RememberTime(group);
        });
        // A claim is progress the player must not lose to a crash: on disk before it is announced.
        prefs.Flush();
        Log("ID " + instanceId.ToString(CultureInfo.InvariantCulture) + " Reward [" + prize + "] Claimed!");
        onClaimPrize.Invoke(day);
        CheckRewards();
    }

    /// <summary>Time left until the next day opens: never below 0, never above a day.</summary>
    public TimeSpan GetTimeDifference()
    {
        TimeSpan left = lastRewardTime - now - debugTime + s_day;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left > s_day ? s_day : left;
    }

    /// <summary>Developers' reset: forget the series.</summary>
    public void Reset()
    {
        Game.Prefs.WriteTogether(group =>
        {
            group.DeleteKey(GetLastRewardKey());
            group.DeleteKey(GetLastRewardTimeKey());
            group.DeleteKey(GetDebugTimeKey());
        });
    }

    protected override void ApplicationPaused(bool paused)
    {
        base.ApplicationPaused(paused);
        if (isInitialized)
        {
            CheckRewards();
        }
    }
}
