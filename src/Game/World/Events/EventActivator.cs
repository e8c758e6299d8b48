using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Events;

/// <summary>
/// Starts the scripted event of its object, freezes the world while it runs if asked, and ends it.
/// The event's steps are the <see cref="EventSetting"/> components of the same object, run in their
/// order. Whatever freeze flag the activator set, it clears again: when the event ends, and also when
/// the activator is disabled or destroyed halfway (a scene change), so the world is never left frozen.
/// </summary>
public class EventActivator : Component
{
    public StartConditions startCondition = StartConditions.KeyTrigger;
    /// <summary>The player stands still and starts nothing else while the event runs.</summary>
    public bool freezePlayerDuringEvent = true;
    /// <summary>The player's camera is held where it is while the event runs.</summary>
    public bool lockCam;
    /// <summary>Optional: turned to face the player when the event starts (an elder looking up).</summary>
    public SceneObject? lookAtPlayer;
    /// <summary>The player turns to face this object when the event starts.</summary>
    public bool playerLookAtMe = true;
    /// <summary>Whether the event can run again once it has ended.</summary>
    public bool repeatable = true;

    /// <summary>The running step, 0 to the number of steps minus 1.</summary>
    [RuntimeState] public int runEvent;
    [RuntimeState] public bool eventRunning;
    /// <summary>How many times the event has ended.</summary>
    [RuntimeState] public int timesDone;

    private const float TurnSeconds = 0.3f;

    private bool _setFreezeAll;
    private bool _setFreezeCam;
    private long _endedFrame = -1;
    private readonly List<EventSetting> _steps = new();

    /// <summary>The steps of this event, in order.</summary>
    public IReadOnlyList<EventSetting> Steps
    {
        get
        {
            _steps.Clear();
            SceneObject.GetComponents(_steps);
            return _steps;
        }
    }

    protected override void BeforeFirstFrame()
    {
        if (startCondition == StartConditions.AutoStart)
        {
            StartEvent();
        }
    }

    protected override void VolumeEntered(Collider other)
    {
        if (startCondition == StartConditions.TriggerEnter && other.SceneObject.CompareTag(Tags.Player))
        {
            StartEvent();
        }
    }

    protected override void Collided(Collision collision)
    {
        if (startCondition == StartConditions.Collide && collision.Collider.SceneObject.CompareTag(Tags.Player))
        {
            StartEvent();
        }
    }

    /// <summary>The player pressed the activate key at this object: starts a key event when nothing freezes the world.</summary>
    public void ActivateTrigger()
    {
        if (startCondition != StartConditions.KeyTrigger || GlobalConditionC.freezeAll || Clock.Scale == 0f)
        {
            return;
        }
        StartEvent();
    }

    /// <summary>Starts the event unless it runs already (also for bindings and the other start conditions).</summary>
    public void StartEvent()
    {
        // The key press that finished the last line must not open the dialogue again in the same frame.
        if (eventRunning || runEvent > 0 || _endedFrame == Clock.FrameCount || !IsActiveAndEnabled)
        {
            return;
        }
        if (!repeatable && timesDone > 0)
        {
            return;
        }
        IReadOnlyList<EventSetting> steps = Steps;
        if (steps.Count == 0)
        {
            LogWarning($"Event '{SceneObject.Name}' has no steps");
            return;
        }
        StartLookAt();
        if (freezePlayerDuringEvent)
        {
            GlobalConditionC.freezeAll = true;
            _setFreezeAll = true;
            if (lockCam)
            {
                GlobalConditionC.freezeCam = true;
                _setFreezeCam = true;
            }
        }
        eventRunning = true;
        runEvent = 0;
        steps[0].Activate();
    }

    /// <summary>Moves on to the step after the running one, or ends the event after the last.</summary>
    public void Advance()
    {
        if (!eventRunning)
        {
            return;
        }
        IReadOnlyList<EventSetting> steps = Steps;
        if (runEvent < steps.Count - 1)
        {
            runEvent++;
            steps[runEvent].Activate();
            return;
        }
        EndEvent();
    }

    /// <summary>Ends the event: clears the flags this activator set and goes back to idle.</summary>
    public void EndEvent()
    {
        bool wasRunning = eventRunning;
        ClearFlags();
        runEvent = 0;
        eventRunning = false;
        if (wasRunning)
        {
            timesDone++;
            _endedFrame = Clock.FrameCount;
        }
    }

    protected override void BecameDisabled()
    {
        if (!eventRunning)
        {
            return;
        }
        // Abandoned halfway: the running step hides what it showed, and the world goes on.
        IReadOnlyList<EventSetting> steps = Steps;
        if (runEvent < steps.Count)
        {
            steps[runEvent].Abandon();
        }
        ClearFlags();
        runEvent = 0;
        eventRunning = false;
    }

    private void ClearFlags()
    {
        if (_setFreezeAll)
        {
            GlobalConditionC.freezeAll = false;
            _setFreezeAll = false;
        }
        if (_setFreezeCam)
        {
            GlobalConditionC.freezeCam = false;
            _setFreezeCam = false;
        }
    }

    private void StartLookAt()
    {
        SceneObject? player = GlobalConditionC.mainPlayer is { IsDestroyed: false } p ? p : Game.FindWithTag(Tags.Player);
        if (player == null)
        {
            return;
        }
        if (lookAtPlayer is { IsDestroyed: false } looker)
        {
            StartRoutine(TurnTowards(looker.Transform, player.Transform));
        }
        if (playerLookAtMe)
        {
            Transform facing = player.GetComponent<Combat.StatusC>()?.mainModel?.Transform ?? player.Transform;
            StartRoutine(TurnTowards(facing, Transform));
        }
    }

    // Turns about the vertical only, over a short moment, so nobody tips over.
    private IEnumerator<Wait> TurnTowards(Transform turner, Transform target)
    {
        float t = 0f;
        while (t < TurnSeconds && !turner.SceneObject.IsDestroyed && !target.SceneObject.IsDestroyed)
        {
            Vector3 d = target.Position - turner.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-6f)
            {
                Quaternion goal = Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                turner.Rotation = Quaternion.Slerp(turner.Rotation, goal, Math.Clamp(Clock.Delta / Math.Max(1e-3f, TurnSeconds - t), 0f, 1f));
            }
            t += Clock.Delta;
            yield return Wait.NextFrame;
        }
    }
}
