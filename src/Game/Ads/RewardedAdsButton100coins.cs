namespace Wildpath.Game.Ads;

/// <summary>A rewarded advert that pays a fixed 100 coins.</summary>
public class RewardedAdsButton100coins : RewardedAdsButton
{
    public const int Coins = 100;

    protected override int Reward() => Coins;
}
