using System.Globalization;
using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>
/// One link of a checkpoint chain: the children of one parent, reached in order, only the first of them
/// active. When the player's collider meets this object's trigger volume the checkpoint acts at once or
/// offers the HUD's action button; its action ends by activating the next sibling and removing itself.
/// The last link of a chain stays and can fire again.
/// </summary>
public class CheckPointSystem : Component
{
    /// <summary>Seconds the player is held still after each snap of a pick-or-place action.</summary>
    public const float SnapPause = 0.35f;
    public const float CrossFadeSeconds = 0.1f;
    public const float FadeSeconds = 1f;

    public Trigger trigger;
    public TriggerType triggerType;
    public CheckPoint checkPointType;
    public bool AutoAction;
    /// <summary>The HUD's action button, taken on start.</summary>
    [RuntimeState] public Button? ActionTriggerButton;
    /// <summary>The level controller, taken on start from the object tagged "LevelManager".</summary>
    [RuntimeState] public LevelManager? LM;
    public string ObjectiveName = "";
    public ObjectiveTaskType objectiveTaskType;
    public bool PostionToCheckpoint;
    public bool RotationToCheckpoint;
    public SceneObject? BeforeActionObject;
    public SceneObject? AfterActionObject;
    public float ActionDelay;
    public Template? ActionParticle;
    public string ActionAnimationName = "";
    [RuntimeState] public Animator? PlayerAnimator;
    public float ObjectiveCompletionDelay;
    /// <summary>Kept for the map's use; the chain does not read it.</summary>
    public SceneObject? MapMarker;
    public int waittime;
    public bool activateearly;
    public SceneObject? dialogueinput;
    public bool usetimer;
    public float time;
    public SetActiveObjects[] Objects = Array.Empty<SetActiveObjects>();
    /// <summary>The player collider that last passed the trigger check.</summary>
    [RuntimeState] public Collider? otherTrigger;
    /// <summary>One of this checkpoint's own operations, called by a <see cref="ObjectiveTaskType.CallAFunction"/> task.</summary>
    public string funcionname = "";
    public SceneObject?[] objects = Array.Empty<SceneObject?>();
    public string animationname = "";
    public int timebeforeanim;
    public int timeafteranim;
    public bool ACTIVATEBEFORE;

    // The offer of the action button stands; a press acts only while it does.
    private bool _offered;
    private Action? _pressed;

    protected override void BeforeFirstFrame()
    {
        LM = LevelManager.Find(Game);
        if (LM == null)
        {
            LogWarning($"Checkpoint '{SceneObject.Name}' found no level controller (no object tagged \"{Tags.LevelManager}\")");
        }
        ActionTriggerButton = LM?.hudPopupManager?.ActionButton;
        SceneObject.Tag = Tags.ActiveCheckpoint;
    }

    protected override void Tick()
    {
        TakePlayerAnimator();
        // A press that came while no offer stood (or after the action began) has nothing to answer.
        if (!_offered)
        {
            StopListening();
        }
    }

    protected override void Destroyed() => StopListening();

    protected override void VolumeEntered(Collider other)
    {
        // Tracing lines, built only when the log keeps them: whatever walks through makes no garbage.
        bool trace = Game.Log.IsOn(LogLevel.Debug);
        if (trace)
        {
            Game.Log.Debug("In Trigger Enter" + other.SceneObject.Name);
        }
        if (triggerType == TriggerType.Enter && CheckTriggerType(other))
        {
            if (trace)
            {
                Game.Log.Debug("In Trigger Enter with right player" + other.SceneObject.Name);
            }
            Triggered();
        }
    }

    protected override void VolumeStayed(Collider other)
    {
        if (triggerType == TriggerType.Stay)
        {
            CheckTriggerType(other);
        }
    }

    protected override void VolumeLeft(Collider other)
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
        {
            return;
        }
        if (triggerType == TriggerType.Exit && CheckTriggerType(other))
        {
            Triggered();
        }
        else if (triggerType == TriggerType.Enter && CheckTriggerType(other) && ActionTriggerButton is { } button && button.SceneObject.ActiveSelf)
        {
            // The player walked away from the offer.
            _offered = false;
            button.SceneObject.SetActive(false);
            LM?.hudPopupManager?.onshowcontrol();
        }
    }

    /// <summary>True, remembering the collider, when it belongs to the player.</summary>
    public bool CheckTriggerType(Collider other)
    {
        if (trigger == Trigger.Player && other.SceneObject.CompareTag(Tags.Player))
        {
            otherTrigger = other;
            return true;
        }
        return false;
    }

    /// <summary>Acts at once, or offers the action button and hides the player's controls until it is pressed.</summary>
    public void Triggered()
    {
        if (AutoAction)
        {
            PerformAction();
            return;
        }
        if (ActionTriggerButton == null)
        {
            LogWarning($"Checkpoint '{SceneObject.Name}' waits for the action button, but the HUD has none");
            return;
        }
        ActionTriggerButton.SceneObject.SetActive(true);
        LM?.hudPopupManager?.onhideControl();
        _offered = true;
        if (_pressed == null)
        {
            _pressed = OnActionButton;
            ActionTriggerButton.OnClick.AddListener(_pressed);
        }
    }

    public void PerformAction()
    {
        _offered = false;
        ActionTriggerButton?.SceneObject.SetActive(false);
        SnapPlayerPosition();
        SnapPlayerRotation(log: false);
        if (SceneObject.ChildCount > 0)
        {
            Destroy(SceneObject.GetChild(0));
        }
        switch (checkPointType)
        {
            case CheckPoint.Simple:
                ActivateNextCheckPoint();
                ShowControlsAfterOffer();
                break;
            case CheckPoint.ObjectiveTask when objectiveTaskType == ObjectiveTaskType.PickORPlace:
                StartRoutine(ObjectiveCompletion());
                break;
            case CheckPoint.ObjectiveTask:
                // The other tasks finish at once: no routine, so a link passed again makes no garbage.
                CompleteTaskAtOnce();
                break;
            case CheckPoint.SetActive:
                OnSetActiveObjects();
                break;
            case CheckPoint.animation:
                StartRoutine(onanimplay());
                break;
            case CheckPoint.fader:
                StartRoutine(fadergo());
                break;
            default:
                // Cutscene and dialogue links have no action of their own; the chain waits here.
                break;
        }
    }

    /// <summary>Activates the next sibling and removes this checkpoint at the end of the frame; the last link stays.</summary>
    public void ActivateNextCheckPoint()
    {
        SceneObject? chain = SceneObject.Parent;
        if (chain == null || chain.ChildCount < 2)
        {
            return;
        }
        SnapPlayerPosition();
        SnapPlayerRotation(log: true);
        chain.GetChild(1).SetActive(true);
        Destroy(SceneObject);
        LM?.CheckpointReached(this);
    }

    /// <summary>
    /// What passing this link leaves in the world (objects it switched on or off, the object it
    /// swapped in), done again without its animation or sound when a retry starts past it.
    /// </summary>
    public void ApplyLastingEffects()
    {
        if (checkPointType == CheckPoint.SetActive)
        {
            foreach (SetActiveObjects entry in Objects)
            {
                entry?.gameObject?.SetActive(entry.state);
            }
        }
        else if (checkPointType == CheckPoint.ObjectiveTask && objectiveTaskType == ObjectiveTaskType.PickORPlace)
        {
            AfterActionObject?.SetActive(true);
            BeforeActionObject?.SetActive(false);
        }
    }

    /// <summary>The objective task's steps; only a pick-or-place task waits between them.</summary>
    public IEnumerator<Wait> ObjectiveCompletion()
    {
        if (objectiveTaskType != ObjectiveTaskType.PickORPlace)
        {
            CompleteTaskAtOnce();
            yield break;
        }
        Log(SceneObject.ChildCount.ToString(CultureInfo.InvariantCulture));
        Log(otherTrigger?.SceneObject.Name ?? "");
        Schedule(nameof(TaskOK), ObjectiveCompletionDelay);
        if (PostionToCheckpoint)
        {
            SnapPlayerPosition();
            yield return Wait.Seconds(SnapPause);
        }
        if (RotationToCheckpoint)
        {
            SnapPlayerRotation(log: true);
            yield return Wait.Seconds(SnapPause);
        }
        TakePlayerAnimator()?.Play(ActionAnimationName, 0);
        yield return Wait.Seconds(ActionDelay);
        SwapActionObjects();
    }

    // The objective tasks that do not wait between their steps.
    private void CompleteTaskAtOnce()
    {
        Log(SceneObject.ChildCount.ToString(CultureInfo.InvariantCulture));
        switch (objectiveTaskType)
        {
            case ObjectiveTaskType.None:
                TaskOK();
                break;
            case ObjectiveTaskType.OnlyAnimation:
                Schedule(nameof(TaskOK), ObjectiveCompletionDelay);
                SnapPlayerPosition();
                SnapPlayerRotation(log: false);
                TakePlayerAnimator()?.Play(ActionAnimationName, 0);
                TakePlayerAnimator()?.CrossFade(ActionAnimationName, CrossFadeSeconds, 0);
                break;
            case ObjectiveTaskType.CallAFunction:
                // Runs after this step, still within the frame, before the removal takes effect.
                Schedule(funcionname, 0f);
                ActivateNextCheckPoint();
                ShowControlsAfterOffer();
                break;
        }
    }

    public IEnumerator<Wait> onanimplay()
    {
        yield return Wait.Seconds(timebeforeanim);
        TakePlayerAnimator()?.CrossFade(animationname, CrossFadeSeconds, 1);
        yield return Wait.Seconds(timeafteranim);
        ActivateNextCheckPoint();
        LM?.gameManager?.hudPopupManager?.onshowcontrol();
    }

    public IEnumerator<Wait> fadergo()
    {
        ScreenFader? fader = Fader;
        fader?.FadeIn(FadeSeconds);
        if (ACTIVATEBEFORE)
        {
            // The uncovering belongs to the fader, so it happens even after this link is gone.
            if (fader != null)
            {
                fader.StartRoutine(UncoverLater(fader, FadeSeconds));
            }
            ActivateNextCheckPoint();
            ShowControlsAfterOffer();
        }
        yield return Wait.Seconds(FadeSeconds);
        Schedule(nameof(faderOut), 0f);
        if (!ACTIVATEBEFORE)
        {
            ActivateNextCheckPoint();
            ShowControlsAfterOffer();
        }
    }

    public void OnSetActiveObjects()
    {
        foreach (SetActiveObjects entry in Objects)
        {
            entry?.gameObject?.SetActive(entry.state);
        }
        ActivateNextCheckPoint();
        LM?.gameManager?.hudPopupManager?.onshowcontrol();
    }

    /// <summary>Reports the objective, hands over and gives the player the controls back.</summary>
    public void TaskOK()
    {
        LM?.TaskCompleted(ObjectiveName);
        ActivateNextCheckPoint();
        LM?.hudPopupManager?.onshowcontrol();
    }

    public void faderOut() => Fader?.FadeOut(FadeSeconds);

    // The level controller finds the animator in its own first frame, which may come after ours.
    private Animator? TakePlayerAnimator()
    {
        if (PlayerAnimator == null && LM != null)
        {
            PlayerAnimator = LM.PlayerAnimator;
        }
        return PlayerAnimator;
    }

    private ScreenFader? Fader => LM?.gameManager?.hudPopupManager?.fader;

    private static IEnumerator<Wait> UncoverLater(ScreenFader fader, float seconds)
    {
        yield return Wait.Seconds(seconds);
        fader.FadeOut(FadeSeconds);
    }

    private void OnActionButton()
    {
        if (!_offered || IsDestroyed)
        {
            return;
        }
        PerformAction();
    }

    private void StopListening()
    {
        if (_pressed != null)
        {
            ActionTriggerButton?.OnClick.RemoveListener(_pressed);
            _pressed = null;
        }
    }

    // A manual link hid the controls when it offered the button; the kinds that do not show them again
    // themselves do it here, so the player is never left without them.
    private void ShowControlsAfterOffer()
    {
        if (!AutoAction)
        {
            LM?.hudPopupManager?.onshowcontrol();
        }
    }

    private void SwapActionObjects()
    {
        AfterActionObject?.SetActive(true);
        if (ActionParticle != null)
        {
            Vector3 position = (AfterActionObject ?? SceneObject).Transform.Position;
            Quaternion rotation = (BeforeActionObject ?? SceneObject).Transform.Rotation;
            SceneObject effect = Spawn(ActionParticle, position, rotation);
            ParticleEffect? particles = effect.GetComponentInChildren<ParticleEffect>(includeInactive: true);
            Destroy(effect, particles?.Duration ?? 0f);
        }
        BeforeActionObject?.SetActive(false);
    }

    private void SnapPlayerPosition()
    {
        if (PostionToCheckpoint && otherTrigger is { IsDestroyed: false } player)
        {
            player.SceneObject.Transform.Position = Transform.Position;
        }
    }

    private void SnapPlayerRotation(bool log)
    {
        if (!RotationToCheckpoint || otherTrigger is not { IsDestroyed: false } player)
        {
            return;
        }
        player.SceneObject.Transform.Rotation = Transform.Rotation;
        if (log)
        {
            Log("rotated" + player.SceneObject.Transform.Rotation + "   " + Transform.Rotation);
        }
    }
}
