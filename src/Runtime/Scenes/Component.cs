using System.Numerics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Timing;

namespace Wildpath.Runtime.Scenes;

/// <summary>
/// A behaviour on a scene object. Public fields are the scene's settings; private fields are run-time state.
/// The game calls the hooks below in the order written in docs/ARCHITECTURE.md.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;

    internal SceneObject? SceneObjectOrNull { get; set; }

    public SceneObject SceneObject => SceneObjectOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The game this component runs in; prototypes have none.</summary>
    public GameInstance Game => SceneObject.Game ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a running game.");

    public Clock Clock => Game.Clock;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObjectOrNull?.Game?.Activation.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in a running game, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    public string Name => SceneObjectOrNull?.Name ?? GetType().Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // Lifecycle state, owned by Activation.
    internal bool HasCreated { get; set; }
    internal bool HasStarted { get; set; }
    internal bool IsLive { get; set; }
    internal bool StartQueued { get; set; }

    // ---- hooks ----

    /// <summary>Once, when the object is first active in a running game (even if this component is disabled).</summary>
    protected internal virtual void Created() { }

    /// <summary>Once, at the start of the first frame in which this component is active and enabled.</summary>
    protected internal virtual void BeforeFirstFrame() { }

    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void Tick() { }

    /// <summary>Every fixed physics step while active and enabled.</summary>
    protected internal virtual void PhysicsTick() { }

    /// <summary>Every frame after all per-frame work and routines.</summary>
    protected internal virtual void LateTick() { }

    /// <summary>Whenever it becomes active and enabled.</summary>
    protected internal virtual void BecameEnabled() { }

    /// <summary>Whenever it stops being active and enabled, and before it is destroyed.</summary>
    protected internal virtual void BecameDisabled() { }

    /// <summary>Once, when its object or itself is destroyed, if <see cref="Created"/> ran.</summary>
    protected internal virtual void Destroyed() { }

    /// <summary>The application lost (true) or regained (false) the player's attention.</summary>
    protected internal virtual void ApplicationPaused(bool paused) { }

    // ---- conveniences that game code uses all the time ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public void SendMessage(string operation) => SceneObject.SendMessage(operation);

    public void SendMessage(string operation, object? argument) => SceneObject.SendMessage(operation, argument);

    /// <summary>Starts a timed routine owned by this component; it runs until its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Game.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Game.Routines.StopAll(this);

    /// <summary>Calls the operation of that name on this component after a delay in scaled seconds.</summary>
    public void Schedule(string operation, float seconds) => Game.Scheduler.Schedule(this, operation, seconds, -1f);

    /// <summary>Calls the operation after a delay, then again every interval (scaled seconds).</summary>
    public void ScheduleRepeating(string operation, float delay, float interval) => Game.Scheduler.Schedule(this, operation, delay, interval);

    /// <summary>Cancels this component's scheduled calls of one operation, or all of them with null.</summary>
    public void CancelScheduled(string? operation = null) => Game.Scheduler.Cancel(this, operation);

    public bool IsScheduled(string? operation = null) => Game.Scheduler.IsScheduled(this, operation);

    public SceneObject Spawn(Templates.Template template) => Game.Spawn(template);

    public SceneObject Spawn(Templates.Template template, Vector3 position, Quaternion rotation) => Game.Spawn(template, position, rotation);

    /// <summary>Destroys an object at the end of this frame (after a delay in scaled seconds when given).</summary>
    public void Destroy(SceneObject? target, float delay = 0f) => Game.Destroy(target, delay);

    public void Destroy(Component? target) => Game.Destroy(target);

    public void Log(string line) => Game.Log.Write(line);

    /// <summary>A line that says something is wrong; the console shows it.</summary>
    public void LogWarning(string line) => Game.Log.Warn(line);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public abstract partial class Component
{
    /// <summary>Routines owned by this component that are still running.</summary>
    internal int RoutineCount { get; set; }
}
