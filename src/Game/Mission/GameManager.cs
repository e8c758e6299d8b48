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

    /// <summary>How the level ended; set once, by <see cref="EndLevel"/>.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>Why the level was lost, in the player's words ("Time ran out."); "" when nobody said.</summary>
    public string FailureReason { get; private set; } = "";

    /// <summary>The level was won or lost: nothing that happens afterwards changes that.</summary>
    public bool IsOver => Outcome != LevelOutcome.None;

    /// <summary>Start OK was pressed and the level has not ended: the pause panel may open.</summary>
    public bool IsPlaying => _started && !IsOver;

    /// <summary>The pause panel (or photo mode, opened from it) stands.</summary>
    public bool IsPaused => _paused;

    /// <summary>Photo mode, opened from the pause panel; optional.</summary>
    public PhotoMode? photoMode;

    private bool _started;
    private bool _paused;

    protected override void BeforeFirstFrame()
    {
        // A failed level leaves the world slowed; every level start undoes that.
        Clock.Scale = 1f;
        // A level's conditions (a gate opened by a talk) start afresh with every try.
        Array.Clear(World.GlobalConditionC.eventVar);
        debugKeys = DeveloperSettings.DebugKeys;
    }

    protected override void Tick()
    {
        // Escape (pad Start) opens and closes the pause panel, as its buttons do; in photo mode it goes
        // back to the panel. Over the settings it is theirs: they back out a page at a time, and back to
        // this panel (SettingsScreen).
        if (Game.Input.GetKeyDown(Key.Escape) && !Audio.SoundManager.SettingsShown(Game))
        {
            if (photoMode is { IsOpen: true })
            {
                ClosePhotoMode();
            }
            else if (_paused)
            {
                OnResume();
            }
            else if (IsPlaying)
            {
                OnPause();
            }
        }
        if (!debugKeys)
        {
            return;
        }
        if (Game.Input.GetKeyUp(Key.Alpha0))
        {
            EndLevel(LevelOutcome.Lost);
        }
        else if (Game.Input.GetKeyUp(Key.Alpha1))
        {
            EndLevel(LevelOutcome.Won);
        }
    }

    /// <summary>
    /// The one way a level ends, whoever ends it (the last objective, the timer, a death, a hazard, a
    /// level script): the first outcome wins and is final. Starts the success or failure sequence and
    /// returns true; once the level is over it does nothing and returns false, so the caller adds no
    /// sound or camera of its own.
    /// </summary>
    public bool EndLevel(LevelOutcome outcome) => EndLevel(outcome, "");

    /// <summary>As <see cref="EndLevel(LevelOutcome)"/>; a lost level's panel says <paramref name="reason"/>.</summary>
    public bool EndLevel(LevelOutcome outcome, string reason)
    {
        if (IsOver || outcome == LevelOutcome.None)
        {
            return false;
        }
        Outcome = outcome;
        FailureReason = outcome == LevelOutcome.Lost ? reason ?? "" : "";
        _paused = false;
        BeginEndSequence();
        return true;
    }

    // The end sequence's second half (the panel) waits in this frame step, not in a routine: a
    // level's end then makes no garbage. Like a routine, it runs only while the object is active, waits in
    // the world's (scaled) time and is dropped when the object goes inactive.
    private bool _panelPending;
    private double _panelAt;

    private void BeginEndSequence()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            LogWarning($"The level's end sequence not started: '{SceneObject.Name}' is inactive");
            return;
        }
        bool won = Outcome == LevelOutcome.Won;
        if (won)
        {
            SuccessBegins();
        }
        else
        {
            FailureBegins();
        }
        _panelPending = true;
        _panelAt = Clock.Now + (won ? SuccessDelay : FailureDelay);
    }

    protected override void LateTick()
    {
        if (!_panelPending || Clock.Now < _panelAt)
        {
            return;
        }
        _panelPending = false;
        if (Outcome == LevelOutcome.Won)
        {
            SuccessShows();
        }
        else
        {
            FailureShows();
        }
    }

    protected override void BecameDisabled()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            _panelPending = false;
        }
    }

    public void onFail() => EndLevel(LevelOutcome.Lost);

    public void onSuccess() => EndLevel(LevelOutcome.Won);

    public void StartOK()
    {
        if (IsOver)
        {
            return;
        }
        _started = true;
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
        if (IsOver || _paused)
        {
            return;
        }
        _paused = true;
        ShowInterstitial();
        SetPopCanvas(true);
        hudPopupManager!.onHideHUD();
        hudPopupManager.PausePopup?.SetActive(true);
        AudioManager?.PlaySound(AudioManager.popUpSound);
        levelManager!.UseTimer = false;
    }

    /// <summary>From the pause panel: the panel goes and photo mode opens (the world frozen, the HUD hidden).</summary>
    public void OnPhotoMode()
    {
        if (!_paused || IsOver || photoMode == null)
        {
            return;
        }
        PlayClick();
        hudPopupManager!.PausePopup?.SetActive(false);
        photoMode.Open();
        if (!photoMode.IsOpen)
        {
            hudPopupManager.PausePopup?.SetActive(true);
        }
    }

    /// <summary>Leaves photo mode for the pause panel it came from.</summary>
    public void ClosePhotoMode()
    {
        if (photoMode is not { IsOpen: true })
        {
            return;
        }
        photoMode.Close();
        if (_paused && !IsOver)
        {
            hudPopupManager!.PausePopup?.SetActive(true);
        }
    }

    public void OnResume()
    {
        if (IsOver || !_paused)
        {
            return;
        }
        _paused = false;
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

    /// <summary>
    /// Plays the level again from the last checkpoint reached, with the objectives and the countdown as
    /// they were there (from the start when none was reached yet).
    /// </summary>
    public void onRetryCheckpoint()
    {
        PlayClick();
        LevelManager level = levelManager!;
        if (level.Checkpoint.HasCheckpoint)
        {
            level.Checkpoint.RestoreAtNextStart();
        }
        Game.Scenes.Load(level.LevelName);
    }

    /// <summary>
    /// Puts the animal on the nearest walkable cell of the level's navigation grid and goes back to
    /// play; a line on the pause panel says when no such cell is near.
    /// </summary>
    public void onUnstuck()
    {
        if (IsOver || levelManager?.Player is not { IsDestroyed: false } player)
        {
            return;
        }
        PlayClick();
        if (World.NearestWalkable.Find(Game, player.Transform.Position) is not { } place)
        {
            Log(NoWalkableGround);
            return;
        }
        player.Transform.Position = place;
        if (player.GetComponent<Movement.CharacterMotorC>() is { } motor)
        {
            motor.movement.velocity = System.Numerics.Vector3.Zero;
        }
        // Put down, not dropped: no fall damage for the move.
        if (player.GetComponent<Movement.PlayerInputControllerC>() is { } input)
        {
            input.airTime = 0f;
            input.yPos = place.Y;
        }
        Log($"Unstuck: the animal is put at {place.X:0.0}, {place.Y:0.0}, {place.Z:0.0}");
        OnResume();
    }

    public const string NoWalkableGround = "Unstuck found no walkable ground near the animal.";

    public void onHome()
    {
        PlayClick();
        Game.Scenes.Load(SceneNames.Menu);
    }

    public void onHomeSuccess()
    {
        PlayClick();
        Game.Scenes.Load(SceneNames.Menu);
    }

    /// <summary>Moves on to the next level when it is unlocked; on the last level the same one is played again.</summary>
    public void onNextLevel()
    {
        PlayClick();
        levelmanager.setLevel(Game, Game.Prefs.GetInt(SavedKeys.Level) + 1);
        Game.Scenes.Load(SceneNames.Loading);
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

    /// <summary>The success sequence as a routine; <see cref="EndLevel(LevelOutcome)"/> runs the same steps in its frame step.</summary>
    public IEnumerator<Wait> Success()
    {
        SuccessBegins();
        yield return Wait.Seconds(SuccessDelay);
        SuccessShows();
    }

    /// <summary>The failure sequence as a routine; <see cref="EndLevel(LevelOutcome)"/> runs the same steps in its frame step.</summary>
    public IEnumerator<Wait> failed()
    {
        FailureBegins();
        yield return Wait.Seconds(FailureDelay);
        FailureShows();
    }

    private void SuccessBegins()
    {
        HideIntroAndPause();
        hudPopupManager!.onHideHUD();
        levelmanager.UpdateLevel(Game, levelManager!.LevelNumber + 1);
        // The end of a level is a good moment for a copy of the saves, made off the frame.
        Game.Prefs.Backup();
    }

    private void SuccessShows()
    {
        hudPopupManager!.LevelUpPopup?.SetActive(true);
        SetPopCanvas(true);
        ShowInterstitial();
    }

    private void FailureBegins()
    {
        HideIntroAndPause();
        hudPopupManager!.onHideHUD();
        Game.Prefs.Backup();
    }

    private void FailureShows()
    {
        if (FailureReason.Length > 0 && hudPopupManager!.FailReasonText != null)
        {
            hudPopupManager.FailReasonText.Value = FailureReason;
        }
        hudPopupManager!.LevelFailPopup?.SetActive(true);
        SetPopCanvas(true);
        Clock.Scale = FailedTimeScale;
        ShowInterstitial();
    }

    // A level can end before Start OK is pressed or while paused (the world goes on behind the panel):
    // neither panel may stay over the outcome.
    private void HideIntroAndPause()
    {
        HUD_PopupManager hud = hudPopupManager!;
        hud.StartOKButton?.SceneObject.SetActive(false);
        hud.LevelDescptionT?.SceneObject.SetActive(false);
        hud.PausePopup?.SetActive(false);
        SetPopCanvas(false);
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
