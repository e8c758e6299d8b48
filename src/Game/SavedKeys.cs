namespace Wildpath.Game;

/// <summary>
/// The keys of the saved progress and settings in <c>game.Prefs</c>. Players' saved data holds these
/// exact texts (case counts): a key never changes once a release has written it.
/// </summary>
public static class SavedKeys
{
    /// <summary>int: the highest level that may be played; levels 1 to this are unlocked.</summary>
    public const string OpenLevel = "openlevel";

    /// <summary>int: the chosen level's number, counted from 1.</summary>
    public const string Level = "key";

    /// <summary>int: the last daily prize claimed (its day, from 1); instance suffix when not 0.</summary>
    public const string LastReward = "LastReward";

    /// <summary>text ("O"): when the last daily prize was claimed; instance suffix when not 0.</summary>
    public const string LastRewardTime = "LastRewardTime";

    /// <summary>int: developers' test offset of the daily prize, whole hours; instance suffix when not 0.</summary>
    public const string DebugTime = "DebugTime";

    /// <summary>int: the coin balance that buys outfits and that prizes pay into.</summary>
    public const string Coins = "Coins";

    /// <summary>int: the amount of the last daily prize (the double-prize advert pays it twice).</summary>
    public const string LastPrize = "reward";

    /// <summary>text ("O"): when the timed prize's countdown last started; instance suffix when not 0.</summary>
    public const string TimedRewardsTime = "TimedRewardsTime";

    /// <summary>text ("O", UTC): the latest device time the game has seen, so winding the clock back wins nothing.</summary>
    public const string ClockHighWater = "ClockHighWater";

    /// <summary>A reward panel's key: the key itself for instance 0, else the key, an underscore and the number.</summary>
    public static string ForInstance(string key, int instanceId) =>
        instanceId == 0 ? key : key + "_" + instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
