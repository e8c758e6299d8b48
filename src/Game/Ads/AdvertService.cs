using System.Runtime.CompilerServices;
using Wildpath.Runtime;

namespace Wildpath.Game.Ads;

public enum AdsInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}

public enum AdsLoadError
{
    Unknown,
    NotInitialized,
    InvalidArgument,
    NoFill,
    Timeout,
}

public enum AdsShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    InvalidArgument,
    AlreadyShowing,
}

public enum ShowCompletionState
{
    Skipped,
    Completed,
    Unknown,
}

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

public interface IAdsInitializationListener
{
    void InitializationComplete();
    void InitializationFailed(AdsInitializationError error, string message);
}

public interface IAdsLoadListener
{
    void AdLoaded(string placementId);
    void AdFailedToLoad(string placementId, AdsLoadError error, string message);
}

public interface IAdsShowListener
{
    void ShowFailed(string placementId, AdsShowError error, string message);
    void ShowStarted(string placementId);
    void ShowClicked(string placementId);
    void ShowCompleted(string placementId, ShowCompletionState state);
}

/// <summary>
/// The advertising service as the game's advert components use it: initialise once, load and show
/// placements, a banner. Every answer comes later, on the main loop, to the listener given with the
/// request, and only while that listener is alive.
/// </summary>
public abstract class AdvertService
{
    public const string RewardedPlacement = "Rewarded_Android";
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string BannerPlacement = "Banner_Android";

    public abstract bool IsInitialized { get; }

    public abstract bool IsSupported { get; }

    /// <summary>A full-screen advert stands: the game is held until it closes.</summary>
    public abstract bool IsShowing { get; }

    /// <summary>Real time (game.Clock.RealNow) an interstitial last started, or null.</summary>
    public double? LastInterstitialStartedAt { get; set; }

    public abstract void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);

    public abstract void Load(string placementId, IAdsLoadListener listener);

    public abstract void Show(string placementId, IAdsShowListener listener);

    public abstract void SetBannerPosition(BannerPosition position);

    public abstract void ShowBanner(string placementId);

    public abstract void HideBanner();
}

/// <summary>Which advertising service each game uses: the house adverts unless a test gives it another.</summary>
public static class Adverts
{
    private static readonly ConditionalWeakTable<GameInstance, AdvertService> s_ofGame = new();

    public static AdvertService Of(GameInstance game) => s_ofGame.GetValue(game, g => new HouseAdverts(g));

    public static void Use(GameInstance game, AdvertService service) => s_ofGame.AddOrUpdate(game, service);

    /// <summary>A listener that is a destroyed component hears nothing more.</summary>
    internal static bool IsAlive(object listener) => listener is not Runtime.Scenes.Component { IsDestroyed: true };
}
