using Wildpath.Game.Assets.Textures;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Ads;

/// <summary>
/// The game's own advertising service: its adverts are made from the game's content (a coat from the
/// outfit shop, the daily chest, the next level), so nothing goes over the network and nothing is
/// tracked. Every placement is ready once the service is initialised; loading only confirms it.
/// Answers reach their listeners on the main loop in the next frame (<see cref="AdvertDriver"/>).
/// A full-screen advert holds the game (time scale 0) and counts real time (<see cref="HouseAdvertView"/>).
/// </summary>
public sealed class HouseAdverts : AdvertService
{
    public const string AdvertTemplate = "HouseAdvert";
    public const string BannerTemplate = "HouseBanner";

    private readonly GameInstance _game;
    private readonly Queue<(object Listener, Action Call)> _answers = new();
    private bool _initialized;
    private bool _initializing;
    private bool _testMode;
    private BannerPosition _bannerPosition = BannerPosition.TopCenter;
    private SceneObject? _banner;
    private HouseAdvertView? _showing;
    private int _shown;

    public HouseAdverts(GameInstance game)
    {
        _game = game;
        SceneObject driver = game.CreateObject("Adverts");
        driver.AddComponent<AdvertDriver>().Service = this;
        game.KeepAcrossScenes(driver);
    }

    public override bool IsInitialized => _initialized;

    public override bool IsSupported => true;

    public override bool IsShowing => _showing is { IsDestroyed: false };

    public override void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        if (_initialized || _initializing)
        {
            return;
        }
        _testMode = testMode;
        if (gameId.Length == 0 || !gameId.All(char.IsAsciiDigit))
        {
            Answer(listener, () => listener.InitializationFailed(AdsInitializationError.InvalidArgument, "the game id must be decimal digits"));
            return;
        }
        _initializing = true;
        Answer(listener, () =>
        {
            _initialized = true;
            _initializing = false;
            listener.InitializationComplete();
        });
    }

    public override void Load(string placementId, IAdsLoadListener listener)
    {
        if (_initializing)
        {
            // Asked in the same moment as the service starts (the menu's buttons as it opens): answered
            // after the start, which is answered first.
            Answer(listener, () => Load(placementId, listener));
            return;
        }
        if (!_initialized)
        {
            Answer(listener, () => listener.AdFailedToLoad(placementId, AdsLoadError.NotInitialized, "the advertising service is not initialised"));
        }
        else if (KindOf(placementId) == null)
        {
            Answer(listener, () => listener.AdFailedToLoad(placementId, AdsLoadError.InvalidArgument, "no such placement"));
        }
        else
        {
            Answer(listener, () => listener.AdLoaded(placementId));
        }
    }

    public override void Show(string placementId, IAdsShowListener listener)
    {
        HouseAdvertKind? kind = KindOf(placementId);
        if (!_initialized)
        {
            Answer(listener, () => listener.ShowFailed(placementId, AdsShowError.NotInitialized, "the advertising service is not initialised"));
            return;
        }
        if (kind is null or HouseAdvertKind.Banner)
        {
            Answer(listener, () => listener.ShowFailed(placementId, AdsShowError.InvalidArgument, "not a full-screen placement"));
            return;
        }
        if (IsShowing)
        {
            Answer(listener, () => listener.ShowFailed(placementId, AdsShowError.AlreadyShowing, "another advert is showing"));
            return;
        }
        SceneObject view = _game.Spawn(_game.Content.GetTemplate(AdvertTemplate));
        _game.KeepAcrossScenes(view);
        _showing = view.GetComponentInChildren<HouseAdvertView>()!;
        _showing.Begin(this, placementId, listener, kind.Value, Pick(), _testMode);
        Answer(listener, () => listener.ShowStarted(placementId));
    }

    public override void SetBannerPosition(BannerPosition position) => _bannerPosition = position;

    /// <summary>A strip along the top (or bottom) of the screen it was asked on; it goes with that scene.</summary>
    public override void ShowBanner(string placementId)
    {
        if (!_initialized || KindOf(placementId) != HouseAdvertKind.Banner || _banner is { IsDestroyed: false })
        {
            return;
        }
        _banner = _game.Spawn(_game.Content.GetTemplate(BannerTemplate));
        if (_bannerPosition == BannerPosition.BottomCenter && _banner.ChildCount > 0
            && _banner.GetChild(0).GetComponent<RectTransform>() is { } strip)
        {
            strip.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            strip.AnchorMax = new System.Numerics.Vector2(1f, 0f);
            strip.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        }
        HouseAdvertContent content = Pick();
        _banner.GetComponentInChildren<HouseBannerView>()?.Show(content, _testMode);
    }

    public override void HideBanner()
    {
        if (_banner is { IsDestroyed: false })
        {
            _game.DestroyNow(_banner);
        }
        _banner = null;
    }

    /// <summary>The banner now shown, if any (for tests and the host).</summary>
    public SceneObject? Banner => _banner is { IsDestroyed: false } ? _banner : null;

    internal void Finished(HouseAdvertView view, string placementId, IAdsShowListener listener, ShowCompletionState state)
    {
        if (_showing == view)
        {
            _showing = null;
        }
        Answer(listener, () => listener.ShowCompleted(placementId, state));
    }

    internal void Clicked(string placementId, IAdsShowListener listener) => Answer(listener, () => listener.ShowClicked(placementId));

    internal void DeliverAnswers()
    {
        // Answers given while delivering wait for the next frame, so a listener that asks again at once
        // cannot spin the loop.
        for (int n = _answers.Count; n > 0; n--)
        {
            (object listener, Action call) = _answers.Dequeue();
            if (Adverts.IsAlive(listener))
            {
                call();
            }
        }
    }

    private void Answer(object listener, Action call) => _answers.Enqueue((listener, call));

    private static HouseAdvertKind? KindOf(string placementId) => placementId switch
    {
        RewardedPlacement => HouseAdvertKind.Rewarded,
        InterstitialPlacement => HouseAdvertKind.Interstitial,
        BannerPlacement => HouseAdvertKind.Banner,
        _ => null,
    };

    // The adverts take turns: a coat, the daily chest, the next level.
    private HouseAdvertContent Pick()
    {
        int turn = _shown++;
        switch (turn % 3)
        {
            case 0:
            {
                string coat = GeneratedTextures.Coats[(turn / 3 + 1) % GeneratedTextures.Coats.Count];
                string name = coat["coat_".Length..].ToUpperInvariant();
                return new HouseAdvertContent($"NEW COAT: {name}", $"The {name.ToLowerInvariant()} coat waits for your animal in the outfit shop.", SpriteNamed(coat));
            }
            case 1:
                return new HouseAdvertContent("THE DAILY CHEST", "Come back every day: the chest holds more coins with each visit.", SpriteNamed("coin"));
            default:
            {
                int next = Math.Clamp(_game.Prefs.GetInt(SavedKeys.OpenLevel) + 1, 2, 10);
                return new HouseAdvertContent($"COMING UP: LEVEL {next}", $"Win the levels before it and level {next} opens its trail to you.", SpriteNamed("level_" + next));
            }
        }
    }

    private Sprite? SpriteNamed(string name) => _game.Assets.Get<Sprite>("sprite", name);
}

public enum HouseAdvertKind
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>What one house advert shows.</summary>
public sealed record HouseAdvertContent(string Title, string Message, Sprite? Picture);
