using System.Numerics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World.Events;

/// <summary>
/// One step of the event on its object; the steps run in the order they sit on the object, started by
/// the object's <see cref="EventActivator"/>. A step ends by <see cref="NextEvent"/>.
/// </summary>
public class EventSetting : Component
{
    public EventStep eventType = EventStep.Dialogue;

    // Dialogue.
    /// <summary>Who speaks, shown in <see cref="nameText"/>.</summary>
    public string talkerName = "";
    public string message = "";
    /// <summary>The dialogue box's two pictures (the speaker's face, a frame), its box and its two labels; each optional.</summary>
    public SceneObject? dialogueImage1;
    public SceneObject? dialogueImage2;
    public SceneObject? textBox;
    public Text? nameText;
    public Text? textLabel;

    // Moving and looking.
    /// <summary>What moves; unset moves the player.</summary>
    public SceneObject? moveObject;
    public SceneObject? destinationObject;
    public Vector3 destinationPosition;
    public float moveSpeed = 5f;
    public SceneObject? lookAtObject;
    public float lookSpeed = 5f;
    public bool onMoving = true;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle = true;
    public float reachDistance = 0.1f;
    public bool stopWhenReach = true;
    /// <summary>The event waits until the mover arrives; otherwise it moves on at once.</summary>
    public bool waitForArrival = true;

    // Waiting, showing and conditions.
    public float waitSeconds = 1f;
    public SceneObject? targetObject;
    public bool setActive = true;
    public int eventId;
    public int eventValue = 1;
    public string objectiveName = "";
    public string messageName = "";

    private EventActivator? _activator;
    private MovingLookingEvent? _mover;
    private Routine? _wait;

    private EventActivator? Activator => _activator ??= GetComponent<EventActivator>();

    /// <summary>Runs this step.</summary>
    public void Activate()
    {
        switch (eventType)
        {
            case EventStep.Dialogue:
                ShowDialogue();
                break;
            case EventStep.MoveAndLook:
                StartMoving();
                break;
            case EventStep.Wait:
                _wait = StartRoutine(WaitThenNext());
                break;
            case EventStep.SetActive:
                targetObject?.SetActive(setActive);
                NextEvent();
                break;
            case EventStep.ReportObjective:
                Mission.LevelManager.Find(Game)?.TaskCompleted(objectiveName);
                NextEvent();
                break;
            case EventStep.SendMessage:
                if (targetObject != null && messageName.Length > 0)
                {
                    targetObject.SendMessage(messageName);
                }
                NextEvent();
                break;
            case EventStep.SetCondition:
                if (eventId >= 0 && eventId < GlobalConditionC.EventVarCount)
                {
                    GlobalConditionC.eventVar[eventId] = eventValue;
                }
                else
                {
                    LogWarning($"Event step on '{SceneObject.Name}' sets variable {eventId}; only 0 to {GlobalConditionC.EventVarCount - 1} exist");
                }
                NextEvent();
                break;
        }
    }

    /// <summary>Moves the event on to its next step, or ends it after the last.</summary>
    public void NextEvent()
    {
        // Only the running step moves the event on: a late arrival or key of an earlier step does not skip one.
        if (Activator is { eventRunning: true } activator && activator.runEvent < activator.Steps.Count
            && activator.Steps[activator.runEvent] == this)
        {
            activator.Advance();
        }
    }

    /// <summary>Hides the dialogue box and moves the event on.</summary>
    public void FinishDialogue()
    {
        HideDialogue();
        NextEvent();
    }

    /// <summary>The event was abandoned while this step ran: take back what the step put up.</summary>
    public void Abandon()
    {
        if (eventType == EventStep.Dialogue)
        {
            HideDialogue();
        }
        if (_mover is { IsDestroyed: false } mover && mover.source == this)
        {
            mover.onMoving = false;
            mover.onLooking = false;
            mover.source = null;
        }
        _wait?.Stop();
    }

    private void ShowDialogue()
    {
        // Without a box of its own the step speaks in the level's dialogue box.
        if (textLabel == null && (GetComponentInParent<Mission.LevelManager>() ?? Mission.LevelManager.Find(Game))?.dialogueManager is { } level)
        {
            textBox ??= level.DialogueBox;
            nameText ??= level.NameText;
            textLabel = level.LineText;
        }
        dialogueImage1?.SetActive(true);
        dialogueImage2?.SetActive(true);
        textBox?.SetActive(true);
        if (nameText != null)
        {
            nameText.SceneObject.SetActive(true);
            nameText.Value = talkerName;
        }
        if (textLabel == null)
        {
            LogWarning($"Dialogue step on '{SceneObject.Name}' has no text label; it moves on");
            NextEvent();
            return;
        }
        textLabel.SceneObject.SetActive(true);
        AnimateText typer = textLabel.SceneObject.GetComponent<AnimateText>() ?? textLabel.SceneObject.AddComponent<AnimateText>();
        typer.Enabled = true;
        typer.source = this;
        typer.StartAnimate(message);
    }

    private void HideDialogue()
    {
        dialogueImage1?.SetActive(false);
        dialogueImage2?.SetActive(false);
        textBox?.SetActive(false);
        nameText?.SceneObject.SetActive(false);
        if (textLabel != null)
        {
            if (textLabel.SceneObject.GetComponent<AnimateText>() is { } typer && typer.source == this)
            {
                typer.source = null;
            }
            textLabel.SceneObject.SetActive(false);
        }
    }

    private void StartMoving()
    {
        SceneObject? mover = moveObject ?? GlobalConditionC.mainPlayer ?? Game.FindWithTag(Tags.Player);
        if (mover == null || mover.IsDestroyed)
        {
            LogWarning($"Move step on '{SceneObject.Name}' has nothing to move; it moves on");
            NextEvent();
            return;
        }
        MovingLookingEvent m = mover.GetComponent<MovingLookingEvent>() ?? mover.AddComponent<MovingLookingEvent>();
        _mover = m;
        m.destinationObject = destinationObject;
        m.destinationPosition = destinationPosition;
        m.moveSpeed = moveSpeed;
        m.lookAtObject = lookAtObject;
        m.lookSpeed = lookSpeed;
        m.onMoving = onMoving;
        m.onLooking = onLooking && lookAtObject != null;
        m.useCharacterController = useCharacterController;
        m.lockYAngle = lockYAngle;
        m.reachDistance = reachDistance;
        m.stopWhenReach = stopWhenReach;
        if (waitForArrival && onMoving)
        {
            m.source = this;
            m.stopSending = false;
            return;
        }
        m.source = null;
        NextEvent();
    }

    private IEnumerator<Wait> WaitThenNext()
    {
        yield return Wait.Seconds(waitSeconds);
        NextEvent();
    }
}
