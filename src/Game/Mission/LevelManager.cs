using System.Globalization;
using Wildpath.Game.Combat;
using Wildpath.Game.Frontend;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Minimap;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>
/// Runs one level: its objectives in order, the countdown of the current one, the start cutscene and
/// the intro. Everything that counts towards winning or losing is reported here; the outcome itself
/// (panels, unlocking, scene changes) belongs to <see cref="GameManager"/>.
/// </summary>
public class LevelManager : Component
{
    /// <summary>The level controller of the running level: on the object tagged "LevelManager".</summary>
    public static LevelManager? Find(GameInstance game) => game.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();

    /// <summary>The active scene's name, taken on start; retry reloads it.</summary>
    [RuntimeState] public string LevelName = "";
    /// <summary>The level's number (the saved "key"), taken on start.</summary>
    [RuntimeState] public int LevelNumber;
    public string LevelDescription = "";
    public GameManager? gameManager;
    public ObjectiveManager? objectiveManager;
    public HUD_PopupManager? hudPopupManager;
    public Audio.AudioManager? AudioManager;
    public SceneObject? Player;
    public bool MovePlayerToTransform;
    public Transform? PlayerInitialPosition;
    /// <summary>The player's animator, taken from <see cref="Player"/> on start.</summary>
    [RuntimeState] public Animator? PlayerAnimator;
    public SceneObject? PlayerCamera;
    /// <summary>Carries the orbit camera that circles the player when the level is won.</summary>
    public SceneObject? EventCamera;
    /// <summary>Carries the orbit camera of the start cutscene.</summary>
    public SceneObject? LevelStartCutsceneCamera;
    public SceneObject?[] MotionCapturingCamera = Array.Empty<SceneObject?>();
    public float LevelStartCutSceneTime;
    public bool UseLevelStartCutscene;
    public bool UseTimer;
    public bool isTimeTrial = true;
    [RuntimeState] public int minute;
    [RuntimeState] public int Seconds;
    [RuntimeState] public int ObjectiveCount;
    [RuntimeState] public int CurrentObjectiveCount = -1;
    [RuntimeState] public int ObjectiveCompleted;
    [RuntimeState] public float ObjectiveTimer;
    [RuntimeState] public string ObjectiveName = "";
    [RuntimeState] public string[] AllDescriptions = Array.Empty<string>();
    [RuntimeState] public List<string> des = new();
    /// <summary>The running start cutscene, kept so that skipping can stop it.</summary>
    [RuntimeState] public Routine? crtn;
    /// <summary>Held for the level's cutscenes; the level controller does not call it.</summary>
    public CutSceneManager? cutSceneManager;
    /// <summary>The level's dialogue box, for the events' dialogue steps.</summary>
    public DialogueManager? dialogueManager;
    /// <summary>Level objects hidden during the intro and shown at Start OK; optional.</summary>
    public SceneObject? LevelSpecifiedItems;

    protected override void BeforeFirstFrame()
    {
        if (Player != null)
        {
            if (!Player.ActiveSelf)
            {
                Player.SetActive(true);
            }
            PlayerAnimator = Player.GetComponentInChildren<Animator>(includeInactive: true);
        }
        LevelName = Game.Scenes.ActiveSceneName;
        LevelNumber = levelmanager.GetLevel(Game);
        gameManager!.levelManager = this;
        CurrentObjectiveCount = 0;
        ObjectiveCompleted = 0;
        ObjectiveCount = objectiveManager!.getObjectivesCount();
        SetObjectiveList();
        SetPlayerStartState();
        GetObjective();
        if (UseLevelStartCutscene)
        {
            crtn = StartRoutine(StartCutscene(LevelStartCutSceneTime));
        }
        else
        {
            StartRoutine(StartLevel());
        }
        ResetTimer();
    }

    private int _countdownShown = -1;
    private string? _countdownText;

    /// <summary>Won or lost: reports and the countdown change nothing any more.</summary>
    public bool IsOver => gameManager?.IsOver == true;

    protected override void Tick()
    {
        if (!UseTimer || IsOver)
        {
            return;
        }
        ObjectiveTimer -= Clock.Delta;
        ComputeClock();
        if (hudPopupManager?.TimeText is { } text)
        {
            // The text changes once a second: build it only then, so a playing frame makes no garbage.
            int shown = minute * 60 + Seconds;
            if (shown != _countdownShown || !ReferenceEquals(text.Value, _countdownText))
            {
                _countdownShown = shown;
                _countdownText = CountdownText(shown);
                text.Value = _countdownText;
            }
        }
        // A failed first task (index 0) leaves no objective before the count: the bar stays as it is
        // rather than the countdown breaking every frame.
        if (hudPopupManager?.TimeBar is { } bar && CurrentObjectiveCount > 0)
        {
            bar.FillAmount = ObjectiveTimer / objectiveManager!.getObjectiveTime(CurrentObjectiveCount - 1);
        }
        if (ObjectiveTimer <= 0f)
        {
            UseTimer = false;
            CurrentObjectiveCount = ObjectiveCompleted;
            gameManager!.EndLevel(LevelOutcome.Lost, FailReasons.TimeUp);
        }
    }

    /// <summary>Completes the current objective when the name matches it exactly; other reports are ignored.</summary>
    public void TaskCompleted(string TaskName)
    {
        // After the win the last objective's name is still current; a repeat report (the last checkpoint of
        // a chain can fire again) must not count past the end or play the task sound.
        if (IsOver || ObjectiveCompleted >= ObjectiveCount || !string.Equals(TaskName, ObjectiveName, StringComparison.Ordinal))
        {
            return;
        }
        ObjectiveCompleted++;
        if (ObjectiveCompleted == ObjectiveCount)
        {
            UseTimer = false;
            gameManager!.EndLevel(LevelOutcome.Won);
            if (OrbitOf(EventCamera) is { } orbit)
            {
                orbit.rotateAroundTarget = true;
            }
            PlaySound(AudioManager?.Win);
            return;
        }
        GetObjective();
        PlaySound(AudioManager?.TaskSound);
    }

    /// <summary>Loses the level with the lose sound (deaths, hazards, race goals); nothing once it is over.</summary>
    public void Failed() => FailedBecause("");

    /// <summary>As <see cref="Failed"/>; the failure panel says why (<see cref="FailReasons"/>).</summary>
    public void FailedBecause(string reason)
    {
        if (IsOver)
        {
            return;
        }
        UseTimer = false;
        CurrentObjectiveCount = ObjectiveCompleted;
        gameManager!.EndLevel(LevelOutcome.Lost, reason);
        PlaySound(AudioManager?.Lose);
    }

    /// <summary>Loses the level, recording which objective failed; nothing once it is over.</summary>
    public void TaskFailed(int FailedTaskNumber)
    {
        if (IsOver)
        {
            return;
        }
        CurrentObjectiveCount = FailedTaskNumber;
        gameManager!.EndLevel(LevelOutcome.Lost);
    }

    /// <summary>Ends the start cutscene (also the skip button) and starts the intro.</summary>
    public void EndCutscene()
    {
        PlaySound(AudioManager?.Click);
        if (crtn is { IsRunning: true })
        {
            crtn.Stop();
        }
        StartRoutine(StartLevel());
        hudPopupManager?.CutSceneSkip?.SceneObject.SetActive(false);
    }

    public int getLevelNumber() => LevelNumber;

    public void SetObjectiveList()
    {
        AllDescriptions = new string[ObjectiveCount];
        for (int i = 0; i < ObjectiveCount; i++)
        {
            AllDescriptions[i] = objectiveManager!.getObjectiveDescription(i);
            des.Add(AllDescriptions[i]);
        }
    }

    public void SetPlayerStartState()
    {
        if (MovePlayerToTransform && Player != null && PlayerInitialPosition != null)
        {
            Player.Transform.Position = PlayerInitialPosition.Position;
            Player.Transform.Rotation = PlayerInitialPosition.Rotation;
        }
        HudNavigation? navigation = hudPopupManager?.Minimap?.GetComponent<HudNavigation>();
        if (navigation != null)
        {
            navigation.Player = Player?.Transform;
            navigation.PlayerCamera = PlayerCamera?.GetComponent<Camera>();
        }
    }

    /// <summary>Makes the objective at <see cref="CurrentObjectiveCount"/> the current one.</summary>
    public void GetObjective()
    {
        ObjectiveName = objectiveManager!.getObjectiveName(CurrentObjectiveCount);
        ObjectiveTimer = objectiveManager.getObjectiveTime(CurrentObjectiveCount);
        if (hudPopupManager?.ObjectiveText is { } text && CurrentObjectiveCount < ObjectiveCount)
        {
            text.Value = objectiveManager.getObjectiveDescription(CurrentObjectiveCount);
        }
        PrepareCountdown(ObjectiveTimer);
        CurrentObjectiveCount++;
    }

    /// <summary>Shows the full time of the current objective ("1 : 30") and a full bar.</summary>
    public void ResetTimer()
    {
        PrepareCountdown(ObjectiveTimer);
        ComputeClock();
        if (hudPopupManager?.TimeText is { } text)
        {
            text.Value = Number(minute) + " : " + Number(Seconds);
        }
        if (hudPopupManager?.TimeBar is { } bar)
        {
            bar.FillAmount = 1f;
        }
    }

    public IEnumerator<Wait> StartCutscene(float time)
    {
        HUD_PopupManager hud = hudPopupManager!;
        hud.onHideHUD();
        hud.StartOKButton?.SceneObject.SetActive(false);
        ARPGcameraC? orbit = OrbitOf(LevelStartCutsceneCamera);
        if (orbit != null)
        {
            orbit.rotateAroundTarget = true;
        }
        yield return Wait.Seconds(time);
        hud.fader?.FadeIn(1f);
        yield return Wait.Seconds(1f);
        if (orbit != null)
        {
            orbit.rotateAroundTarget = false;
            orbit.interactable = true;
        }
        EndCutscene();
    }

    public IEnumerator<Wait> StartLevel()
    {
        HUD_PopupManager hud = hudPopupManager!;
        LevelSpecifiedItems?.SetActive(false);
        yield return Wait.Seconds(1f);
        hud.fader?.FadeOut(1f);
        // A level already won or lost (an objective reached during the intro) shows no description or Start OK.
        if (IsOver)
        {
            yield break;
        }
        if (hud.LevelDescptionT != null)
        {
            hud.LevelDescptionT.Value = LevelDescription;
            hud.LevelDescptionT.SceneObject.SetActive(true);
        }
        if (hud.PopCanvas != null)
        {
            hud.PopCanvas.Enabled = true;
        }
        yield return Wait.Seconds(5f);
        if (IsOver)
        {
            yield break;
        }
        hud.StartOKButton?.SceneObject.SetActive(true);
        hud.LevelDescptionT?.SceneObject.SetActive(false);
    }

    // Minutes wrap at 60; the display never shows a time below zero (the last frame may overshoot).
    private void ComputeClock()
    {
        float left = Math.Max(0f, ObjectiveTimer);
        minute = (int)(left / 60f) % 60;
        Seconds = (int)left % 60;
    }

    private static ARPGcameraC? OrbitOf(SceneObject? camera) =>
        camera == null || camera.IsDestroyed ? null : camera.GetComponent<ARPGcameraC>();

    private void PlaySound(Runtime.Audio.AudioClip? clip) => AudioManager?.PlaySound(clip);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The countdown's texts, one per second of the longest objective so far: made when its timer is
    // set, so the count itself makes no garbage in play.
    private string[] _countdownTexts = [];

    private static string FormatCountdown(int shown) =>
        " 0" + Number(shown / 60) + (shown % 60 < 10 ? " : 0" : " : ") + Number(shown % 60);

    private void PrepareCountdown(float seconds)
    {
        // The clock shows minutes under an hour (ComputeClock), so an hour of texts covers every count.
        int longest = (int)Math.Min(Math.Ceiling(Math.Max(seconds, 0f)), 3599);
        if (longest < _countdownTexts.Length)
        {
            return;
        }
        var texts = new string[longest + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i < _countdownTexts.Length ? _countdownTexts[i] : FormatCountdown(i);
        }
        _countdownTexts = texts;
    }

    private string CountdownText(int shown) =>
        (uint)shown < (uint)_countdownTexts.Length ? _countdownTexts[shown] : FormatCountdown(shown);
}
