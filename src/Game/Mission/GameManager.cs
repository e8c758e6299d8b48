using Wildpath.Game.Frontend;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>
/// What happens around play: Start OK, pause and resume, the success and failure sequences with their
/// panels, and the panel buttons (retry, home, next level, rate).
/// </summary>
public class GameManager : Component
{
    public const string MenuScene = "Menu";
    public const float SuccessDelay = 6f;
    public const float FailureDelay = 2f;
    /// <summary>Not 0: the world behind the failure panel is nearly, not wholly, frozen.</summary>
    public const float FailedTimeScale = 0.00002f;

    public HUD_PopupManager? hudPopupManager;
    public Audio.AudioManager? AudioManager;
    /// <summary>Set by the level controller before the first frame.</summary>
    [RuntimeState] public LevelManager? levelManager;
    /// <summary>The interstitial advert; optional: no advert is shown while it is unset.</summary>
    public Component? intad;


    /// <summary>The win and lose keys of developers; see <see cref="DeveloperSettings.DebugKeys"/>.</summary>
    [RuntimeState] public bool debugKeys;

    protected override void BeforeFirstFrame()
    {
        // A failed level leaves the world slowed; every level start undoes that.
        Clock.Scale = 1f;
        debugKeys = DeveloperSettings.DebugKeys;
    }

    protected override void Tick()
    {
        if (!debugKeys)
        {
            return;
        }
        if (Game.Input.GetKeyUp(Key.Alpha0))
        {
            StartRoutine(failed());
        }
        else if (Game.Input.GetKeyUp(Key.Alpha1))
        {
            StartRoutine(Success());
        }
    }

    public void onFail() => StartRoutine(failed());

    public void onSuccess() => StartRoutine(Success());

    public void StartOK()
    {
        ShowInterstitial();
        HUD_PopupManager hud = hudPopupManager!;
        LevelManager level = levelManager!;
        level.LevelSpecifiedItems?.SetActive(true);
        hud.StartOKButton?.SceneObject.SetActive(false);
        SetPopCanvas(false);
        hud.onShowHUD();
        PlayClick();
        if (level.isTimeTrial)
        {
            level.UseTimer = true;
            return;
        }
        HideTimerGroup(hud.TimeText?.SceneObject);
        HideTimerGroup(hud.TimeBar?.SceneObject);
    }

    public void OnPause()
    {
        ShowInterstitial();
        SetPopCanvas(true);
        hudPopupManager!.onHideHUD();
        hudPopupManager.PausePopup?.SetActive(true);
        AudioManager?.PlaySound(AudioManager.popUpSound);
        levelManager!.UseTimer = false;
    }

    public void OnResume()
    {
        SetPopCanvas(false);
        hudPopupManager!.onShowHUD();
        hudPopupManager.PausePopup?.SetActive(false);
        if (levelManager!.isTimeTrial)
        {
            levelManager.UseTimer = true;
        }
    }

    public void onReload()
    {
        PlayClick();
        Game.Scenes.Load(levelManager!.LevelName);
    }

    public void onHome()
    {
        PlayClick();
        Game.Scenes.Load(MenuScene);
    }

    public void onHomeSuccess()
    {
        PlayClick();
        Game.Scenes.Load(MenuScene);
    }

    /// <summary>Moves on to the next level when it is unlocked; on the last level the same one is played again.</summary>
    public void onNextLevel()
    {
        PlayClick();
        levelmanager.setLevel(Game, Game.Prefs.GetInt(levelmanager.LevelKey) + 1);
        Game.Scenes.Load(levelmanager.LoadingScene);
    }

    public void onRateUs()
    {
        PlayClick();
        // The store address and package id are build settings, never a scene's.
        Game.Addresses.OpenStorePage();
    }

    public void OnRateUsLater() => PlayClick();

    public void onVideoSkip() => PlayClick();

    public void onHideObjective()
    {
        SetPopCanvas(false);
        hudPopupManager?.ObjectiveList?.Hide();
    }

    public IEnumerator<Wait> Success()
    {
        hudPopupManager!.onHideHUD();
        levelmanager.UpdateLevel(Game, levelManager!.LevelNumber + 1);
        yield return Wait.Seconds(SuccessDelay);
        hudPopupManager.LevelUpPopup?.SetActive(true);
        SetPopCanvas(true);
        ShowInterstitial();
    }

    public IEnumerator<Wait> failed()
    {
        hudPopupManager!.onHideHUD();
        yield return Wait.Seconds(FailureDelay);
        hudPopupManager.LevelFailPopup?.SetActive(true);
        SetPopCanvas(true);
        Clock.Scale = FailedTimeScale;
        ShowInterstitial();
    }

    private void HideTimerGroup(SceneObject? widget)
    {
        SceneObject? parent = widget?.Parent;
        if (parent == null || parent == hudPopupManager!.HUD?.SceneObject)
        {
            return;
        }
        parent.SetActive(false);
    }

    private void SetPopCanvas(bool on)
    {
        if (hudPopupManager?.PopCanvas != null)
        {
            hudPopupManager.PopCanvas.Enabled = on;
        }
    }

    private void PlayClick() => AudioManager?.PlaySound(AudioManager.Click);

    // The advert component answers "ShowAd"; without one the game simply goes on.
    private void ShowInterstitial()
    {
        if (intad != null && !intad.IsDestroyed)
        {
            intad.SceneObject.SendMessage("ShowAd");
        }
    }
}
