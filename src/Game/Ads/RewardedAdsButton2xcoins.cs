namespace Wildpath.Game.Ads;

/// <summary>A rewarded advert that pays twice the last daily prize claimed (nothing before the first).</summary>
public class RewardedAdsButton2xcoins : RewardedAdsButton
{
    protected override int Reward() => 2 * Game.Prefs.GetInt(SavedKeys.LastDailyPrize);
}
