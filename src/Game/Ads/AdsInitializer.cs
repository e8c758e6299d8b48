using Wildpath.Game.Platform;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Ads;

/// <summary>Starts the advertising service when its scene opens, once per run; a failure is tried again by the next one.</summary>
public class AdsInitializer : Component, IAdsInitializationListener
{
    public bool _testMode = true;
    /// <summary>The game's id at the service; the build's setting replaces it.</summary>
    public string _gameId = "";

    protected override void Created() => InitializeAds();

    public void InitializeAds()
    {
        _gameId = BuildFile.Of(Game).AdsGameId;
        AdvertService ads = Adverts.Of(Game);
        if (ads.IsInitialized || !ads.IsSupported)
        {
            return;
        }
        ads.Initialize(_gameId, _testMode, this);
    }

    public void InitializationComplete() => Log("Advertising service initialisation complete.");

    public void InitializationFailed(AdsInitializationError error, string message) =>
        Log($"Advertising service initialisation failed: {error} - {message}");
}
