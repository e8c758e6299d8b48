using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Ads;

/// <summary>
/// A rewarded advert that a button starts (its click calls <see cref="ShowAd"/>): watched to the end it
/// pays coins into "Coins", once per show; closed early it pays nothing. It loads when created and after
/// every failure, failed loads after a growing wait.
/// </summary>
public abstract class RewardedAdsButton : Component, IAdsLoadListener, IAdsShowListener
{
    public string _androidAdUnitId = AdvertService.RewardedPlacement;

    private readonly AdRetry _retry = new();
    private bool _showing;

    protected override void Created() => LoadAd();

    public void LoadAd()
    {
        Log("Loading Ad: " + _androidAdUnitId);
        Adverts.Of(Game).Load(_androidAdUnitId, this);
    }

    public void ShowAd()
    {
        _showing = true;
        Adverts.Of(Game).Show(_androidAdUnitId, this);
    }

    public void AdLoaded(string placementId)
    {
        _retry.Succeeded();
        Log("Ad Loaded: " + placementId);
    }

    public void AdFailedToLoad(string placementId, AdsLoadError error, string message)
    {
        double wait = _retry.NextDelay();
        Log($"Error loading Ad Unit {placementId}: {error} - {message} (trying again in {wait:0} s)");
        StartRoutine(RetryLoad(wait));
    }

    public void ShowFailed(string placementId, AdsShowError error, string message)
    {
        Log($"Error showing Ad Unit {placementId}: {error} - {message}");
        _showing = false;
        LoadAd();
    }

    public void ShowStarted(string placementId)
    {
    }

    public void ShowClicked(string placementId)
    {
    }

    public void ShowCompleted(string placementId, ShowCompletionState state)
    {
        // Only the show this button started, and only once: a second report of it pays nothing.
        if (placementId != _androidAdUnitId || !_showing)
        {
            return;
        }
        _showing = false;
        if (state != ShowCompletionState.Completed)
        {
            return;
        }
        Log("Rewarded advert completed");
        Game.Prefs.SetInt(SavedKeys.Coins, Frontend.Shops.CoinBalance.Add(Game.Prefs.GetInt(SavedKeys.Coins), Reward()));
    }

    /// <summary>The coins one completed advert pays.</summary>
    protected abstract int Reward();

    private IEnumerator<Wait> RetryLoad(double seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Adverts.Of(Game).Load(_androidAdUnitId, this);
    }
}
