using Wildpath.Runtime.Routines;
using Wildpath.Game.Ads;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;
using System.Numerics;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// The main menu's buttons: play (through an interstitial advert to level selection), the store links,
/// and the exit prompt, which the back button (Escape) also opens.
/// </summary>
public class menu : Component
{
    public const float ExitCloseDelay = 1f;
    public const float BannerPollSeconds = 0.5f;

    /// <summary>The exit confirmation pop-up.</summary>
    public SceneObject? exitpopup;
    /// <summary>The interstitial advert. Optional: without one Play goes straight on.</summary>
    public InterstitialAdExample? intad;

    private Routine? _banner;

    protected override void BeforeFirstFrame()
    {
        // A level may have been left slowed behind its failure panel.
        Clock.Scale = 1f;
        _banner ??= StartRoutine(ShowBannerWhenInitialized());
    }

    /// <summary>Shows the banner along the top once the advertising service is ready, asking every half second.</summary>
    public IEnumerator<Wait> ShowBannerWhenInitialized()
    {
        AdvertService ads = Adverts.Of(Game);
        while (!ads.IsInitialized)
        {
            yield return Wait.Seconds(BannerPollSeconds);
        }
        ads.SetBannerPosition(BannerPosition.TopCenter);
        ads.ShowBanner(AdvertService.BannerPlacement);
    }

    // The banner belongs to the menu alone.
    protected override void Destroyed() => Adverts.Of(Game).HideBanner();

    protected override void Tick()
    {
        if (Game.Input.GetKeyDown("escape") && !Audio.SoundManager.SettingsShown(Game) && !CoveredByAnotherWindow())
        {
            exit();
        }
    }

    // A window of its own (the daily prize, the settings) standing over the menu keeps the exit prompt
    // from opening unseen beneath it.
    private bool CoveredByAnotherWindow()
    {
        Graphic? top = Game.GetSystem<CanvasSystem>().Raycast(new Vector2(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.5f));
        for (SceneObject? o = top?.SceneObject; o != null; o = o.Parent)
        {
            if (o == SceneObject)
            {
                return false;
            }
        }
        return top != null;
    }

    public void play()
    {
        if (intad is { IsDestroyed: false })
        {
            intad.AdLoaded(intad._androidAdUnitId);
        }
        Game.Scenes.Load(SceneNames.LevelSelection);
    }

    public void rateus() => Game.Addresses.OpenStorePage();

    public void moreGames() => Game.Addresses.OpenDeveloperPage();

    public void exit() => exitpopup?.SetActive(true);

    public void exityes() => Game.Quit();

    public void exitno() => StartRoutine(closeexit());

    public IEnumerator<Wait> closeexit()
    {
        yield return Wait.Seconds(ExitCloseDelay);
        exitpopup?.SetActive(false);
    }
}
