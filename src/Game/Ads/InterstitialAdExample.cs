using Wildpath.Game.Frontend.Settings;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Ads;

/// <summary>
/// The advert between screens, asked for at a win, a loss, a pause, Start OK and Play. At most one each
/// <see cref="CapSeconds"/> of real time, none when the player has turned them off, and one that comes
/// back late from a load (after <see cref="LateSeconds"/> or on another screen) is dropped rather than
/// shown over whatever is open then. Failed loads are tried again after a growing wait.
/// </summary>
public class InterstitialAdExample : Component, IAdsLoadListener, IAdsShowListener
{
    public const double CapSeconds = 120;
    public const double LateSeconds = 5;

    public string _androidAdUnitId = AdvertService.InterstitialPlacement;

    private readonly AdRetry _retry = new();
    private bool _waiting;
    private double _askedAt;
    private int _askedInScene;

    public void LoadAd()
    {
        Log("Loading Ad: " + _androidAdUnitId);
        Adverts.Of(Game).Load(_androidAdUnitId, this);
    }

    public void ShowAd()
    {
        AdvertService ads = Adverts.Of(Game);
        if (!PlayerSettings.Of(Game).Interstitials || ads.IsShowing)
        {
            return;
        }
        if (ads.LastInterstitialStartedAt is double last && Clock.RealNow - last < CapSeconds)
        {
            return;
        }
        if (!_waiting)
        {
            _askedAt = Clock.RealNow;
            _askedInScene = Game.Scenes.LoadCount;
        }
        Log("Showing Ad: " + _androidAdUnitId);
        ads.Show(_androidAdUnitId, this);
    }

    /// <summary>Also how the game asks for one: it shows the advert at once.</summary>
    public void AdLoaded(string placementId)
    {
        _retry.Succeeded();
        if (_waiting && (Clock.RealNow - _askedAt > LateSeconds || Game.Scenes.LoadCount != _askedInScene))
        {
            _waiting = false;
            Log("Dropping a late advert: " + placementId);
            return;
        }
        ShowAd();
    }

    public void AdFailedToLoad(string placementId, AdsLoadError error, string message)
    {
        double wait = _retry.NextDelay();
        Log($"Error loading Ad Unit: {placementId} - {error} - {message} (trying again in {wait:0} s)");
        StartRoutine(RetryLoad(wait));
    }

    public void ShowFailed(string placementId, AdsShowError error, string message)
    {
        Log($"Error showing Ad Unit {placementId}: {error} - {message}");
        if (error == AdsShowError.AlreadyShowing)
        {
            return;
        }
        _waiting = true;
        LoadAd();
    }

    public void ShowStarted(string placementId)
    {
        _waiting = false;
        Adverts.Of(Game).LastInterstitialStartedAt = Clock.RealNow;
    }

    public void ShowClicked(string placementId)
    {
    }

    public void ShowCompleted(string placementId, ShowCompletionState state)
    {
    }

    // A retry says nothing of its own: the failure's line already told when it comes.
    private IEnumerator<Wait> RetryLoad(double seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Adverts.Of(Game).Load(_androidAdUnitId, this);
    }
}
