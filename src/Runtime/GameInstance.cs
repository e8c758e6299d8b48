using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Services;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.Timing;
using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

/// <summary>
/// One running game: its clock, objects, lifecycle, routines, scenes and services.
/// Nothing here is static, so tests can run many instances, each with the frame time it chooses.
/// </summary>
public sealed partial class GameInstance : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<HookList> _hookLists = new();
    private readonly HookList _all = HookList.Everything();
    private readonly HookList _tick;
    private readonly HookList _physicsTick;
    private readonly HookList _lateTick;
    private readonly HookList _paused;
    private readonly GameSystem[] _systems;
    private readonly Dictionary<Type, GameSystem> _systemsByType = new();
    private readonly List<(object Target, double Due)> _pendingDestroy = new();
    private readonly List<IDisposable> _owned = new();
    private bool _anyDestroyed;
    private bool _disposed;

    public GameInstance(GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        Log = new DebugLog(Options.LogConsole, Options.ConsoleLogLevel, level: Options.LogLevel);
        if (Options.LogToFile)
        {
            Log.OpenFile(Path.Combine(Options.DataDirectory, "wildpath.log"));
        }
        Random = Options.RandomSeed is int seed ? new Random(seed) : new Random();
        Activation = new Activation(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        AddContentSource();
        _tick = TrackHook(nameof(Component.Tick));
        _physicsTick = TrackHook(nameof(Component.PhysicsTick));
        _lateTick = TrackHook(nameof(Component.LateTick));
        _paused = TrackHook(nameof(Component.ApplicationPaused));
        _systems = AttachSystems();
    }

    public GameOptions Options { get; }
    public Clock Clock { get; } = new();
    public DebugLog Log { get; }
    public Random Random { get; }
    public TagIndex Tags { get; } = new();
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    internal Activation Activation { get; }

    /// <summary>The top-level objects: the kept ones and the current scene's, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    public bool QuitRequested { get; private set; }

    public bool IsApplicationPaused { get; private set; }

    /// <summary>Where the frame is; hooks may look to know, for example, whether physics is stepping.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>A moved transform marks every part below it on each change, as the engine once did: only for timing both ways in one process.</summary>
    internal bool MarkWholeSubtrees { get; set; }

    // ---- objects ----

    /// <summary>Creates an empty object in this game, under a parent or at the top.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Adopt(o, parent);
        return o;
    }

    /// <summary>Brings a prototype tree into this game and wakes it: creation hooks run before this returns.</summary>
    public SceneObject Adopt(SceneObject prototype, SceneObject? parent = null)
    {
        if (!prototype.IsPrototype || prototype.Parent != null)
        {
            throw new ArgumentException("Only a detached prototype tree can join a game.", nameof(prototype));
        }
        if (parent != null && parent.Game != this)
        {
            throw new ArgumentException("The parent belongs to another game.", nameof(parent));
        }
        Join(prototype);
        if (parent == null)
        {
            _roots.Add(prototype);
        }
        else
        {
            parent.AddChildForCopy(prototype);
            prototype.Transform.MarkDirty();
        }
        Activation.Refresh(prototype);
        return prototype;
    }

    private void Join(SceneObject o)
    {
        o.Game = this;
        Tags.Add(o);
        foreach (SceneObject child in o.Children)
        {
            Join(child);
        }
    }

    public SceneObject Spawn(Template template) => Spawn(template.Prototype, null);

    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Spawn(template.Prototype, position, rotation, parent);

    /// <summary>Spawns a copy of a template or of any object, keeping the original's own placement.</summary>
    public SceneObject Spawn(SceneObject original, SceneObject? parent)
    {
        SceneObject copy = ObjectCopier.Copy(original);
        return Adopt(copy, parent);
    }

    /// <summary>Spawns a copy placed in the world; its creation hooks run before this returns.</summary>
    public SceneObject Spawn(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(original);
        if (parent == null)
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            return Adopt(copy, null);
        }
        // Place it in world space under the parent before it wakes.
        Matrix4x4.Invert(parent.Transform.WorldMatrix, out Matrix4x4 inverse);
        copy.Transform.LocalPosition = Vector3.Transform(position, inverse);
        copy.Transform.LocalRotation = Quaternion.Inverse(parent.Transform.Rotation) * rotation;
        return Adopt(copy, parent);
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag) => Tags.FindFirst(tag);

    public void FindAllWithTag(string tag, List<SceneObject> results) => Tags.FindAll(tag, results);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Tags.FindAll(tag, list);
        return list;
    }

    /// <summary>A scan of every created component: for tests and tools, not for the frame.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            if (_all[i] is T t && !_all[i].IsDestroyed && _all[i].SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Finds an object by its path of names from a root, such as "Canvas/Panel/Play".</summary>
    public SceneObject? FindByPath(string path)
    {
        string[] parts = path.Split('/', 2);
        foreach (SceneObject root in _roots)
        {
            if (root.Name == parts[0] && !root.IsDestroyed)
            {
                SceneObject? found = parts.Length == 1 ? root : root.FindChild(parts[1]);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Keeps a top-level object alive when the scene is replaced; a child is moved to the top first.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        if (o.Game != this || o.IsDestroyed)
        {
            return;
        }
        if (o.Parent != null)
        {
            o.SetParent(null);
        }
        o.KeptAcrossScenes = true;
    }

    // ---- destruction ----

    /// <summary>Destroys an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        _pendingDestroy.Add((target, Clock.Now + Math.Max(0f, delay)));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        _pendingDestroy.Add((target, Clock.Now));
    }

    /// <summary>Destroys at once: disabled and destroyed hooks run, children first.</summary>
    public void DestroyNow(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsDying)
        {
            return;
        }
        if (target.IsPrototype)
        {
            target.DetachFromParentForDestroy();
            MarkDestroyed(target);
            return;
        }
        MarkDying(target);
        Activation.Refresh(target);
        DestroyTree(target);
        target.DetachFromParentForDestroy();
    }

    public void DestroyNow(Component? target)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        DestroyComponent(target);
        target.SceneObjectOrNull?.DetachComponent(target);
    }

    private static void MarkDying(SceneObject o)
    {
        o.IsDying = true;
        foreach (SceneObject child in o.Children)
        {
            MarkDying(child);
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (SceneObject child in o.Children)
        {
            MarkDestroyed(child);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        // Children first, so a parent's destroyed hook still finds its own components.
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i]);
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            DestroyComponent(components[i]);
        }
        Tags.Remove(o);
        o.IsDestroyed = true;
        o.ActiveInHierarchy = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.IsLive)
        {
            c.IsLive = false;
            Guard(c, nameof(Component.BecameDisabled), c, static x => x.BecameDisabled());
        }
        bool created = c.HasCreated;
        Routines.StopAll(c);
        Scheduler.Cancel(c, null);
        if (created)
        {
            Guard(c, nameof(Component.Destroyed), c, static x => x.Destroyed());
        }
        c.IsDestroyed = true;
        _anyDestroyed |= created;
    }

    // ---- lifecycle plumbing ----

    /// <summary>Keeps a list of the created components whose type overrides one hook, in creation order.</summary>
    public HookList TrackHook(string hookName)
    {
        foreach (HookList existing in _hookLists)
        {
            if (existing.HookName == hookName)
            {
                return existing;
            }
        }
        var list = new HookList(hookName);
        for (int i = 0; i < _all.Count; i++)
        {
            if (!_all[i].IsDestroyed)
            {
                list.Offer(_all[i]);
            }
        }
        _hookLists.Add(list);
        return list;
    }

    internal void Register(Component c)
    {
        _all.Offer(c);
        foreach (HookList list in _hookLists)
        {
            list.Offer(c);
        }
    }

    /// <summary>Runs a hook; a failure is logged with its place and the game goes on.</summary>
    internal void Guard<T>(Component owner, string hook, T state, Action<T> call)
    {
        if (Options.RethrowHookErrors)
        {
            call(state);
            return;
        }
        try
        {
            call(state);
        }
        catch (Exception e)
        {
            ReportHookError(owner, hook, e);
        }
    }

    internal void ReportHookError(Component owner, string hook, Exception e)
    {
        string where = owner.SceneObjectOrNull?.Name ?? "?";
        Log.Error($"Error in {owner.GetType().Name}.{hook} on '{where}': {e.GetType().Name}: {e.Message}");
    }

    // ---- systems and services ----

    /// <summary>Every system of this game, in the order they run: made with the game, never later.</summary>
    public IReadOnlyList<GameSystem> Systems => _systems;

    /// <summary>The one system of this type; every system exists from the game's creation on.</summary>
    public T GetSystem<T>() where T : GameSystem =>
        _systemsByType.TryGetValue(typeof(T), out GameSystem? system)
            ? (T)system
            : throw new InvalidOperationException($"{typeof(T).Name} is not one of the game's systems.");

    // The schedule: one of each, sorted by their named places. All are known before any is attached,
    // so a system may look another up while it attaches.
    private GameSystem[] AttachSystems()
    {
        GameSystem[] systems =
        [
            new InputSystem(), new EventSystem(), new PhysicsWorld(), new AnimationSystem(), new Tweener(),
            new RenderWorld(), new GuiSystem(), new AudioSystem(), new CanvasSystem(), new NavigationSystem(),
            new AddressOpener(),
        ];
        Array.Sort(systems, static (a, b) => a.Order.CompareTo(b.Order));
        for (int i = 0; i < systems.Length; i++)
        {
            if (i > 0 && systems[i].Order == systems[i - 1].Order)
            {
                throw new InvalidOperationException($"{systems[i - 1].GetType().Name} and {systems[i].GetType().Name} share a place in the schedule.");
            }
            _systemsByType.Add(systems[i].GetType(), systems[i]);
        }
        foreach (GameSystem system in systems)
        {
            system.Attach(this);
        }
        return systems;
    }

    /// <summary>Disposes something with the game (a store, a device).</summary>
    public T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    // ---- the frame ----

    /// <summary>Advances the game by one frame of the given real seconds.</summary>
    public void Frame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.BeginFrame(realDelta);

        Phase = FramePhase.Start;
        Activation.RunStarts();

        Phase = FramePhase.Input;
        foreach (GameSystem s in _systems)
        {
            s.BeforeFrame();
        }

        Phase = FramePhase.Physics;
        float fixedDelta = Clock.FixedDelta;
        int steps = 0;
        while (Clock.FixedAccumulator >= fixedDelta - 1e-9 && steps < 16)
        {
            Clock.FixedAccumulator -= fixedDelta;
            steps++;
            Clock.InFixedStep = true;
            RunHook(_physicsTick, static c => c.PhysicsTick());
            foreach (GameSystem s in _systems)
            {
                s.FixedStep(fixedDelta);
            }
            Clock.InFixedStep = false;
        }
        if (steps == 16)
        {
            // Far behind (a long hitch): drop the backlog rather than spiral.
            Clock.FixedAccumulator = 0;
        }

        Phase = FramePhase.Tick;
        RunHook(_tick, static c => c.Tick());
        Routines.Resume();
        Scheduler.RunDue();
        foreach (GameSystem s in _systems)
        {
            s.AfterTick();
        }

        Phase = FramePhase.LateTick;
        RunHook(_lateTick, static c => c.LateTick());
        foreach (GameSystem s in _systems)
        {
            s.AfterLateTick();
        }

        Phase = FramePhase.EndOfFrame;
        RunPendingDestroys();
        Scenes.EndOfFrame();
        CompactHookLists();
        foreach (GameSystem s in _systems)
        {
            s.EndOfFrame();
        }
        Phase = FramePhase.Idle;
    }

    private void RunHook(HookList list, Action<Component> call)
    {
        // Components created during this pass have not started yet, so they wait for the next frame.
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c.IsLive && c.HasStarted)
            {
                Guard(c, list.HookName, c, call);
            }
        }
    }

    private void RunPendingDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        double now = Clock.Now;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            (object target, double due) = _pendingDestroy[i];
            if (due > now)
            {
                continue;
            }
            _pendingDestroy.RemoveAt(i);
            i--;
            switch (target)
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
    }

    private void CompactHookLists()
    {
        if (!_anyDestroyed)
        {
            return;
        }
        _anyDestroyed = false;
        _all.MarkDestroyed();
        _all.Compact();
        foreach (HookList list in _hookLists)
        {
            list.MarkDestroyed();
            list.Compact();
        }
    }

    /// <summary>The replacement of the scene: every object not kept is destroyed now.</summary>
    internal void ClearSceneObjects()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count && !_roots[i].KeptAcrossScenes)
            {
                DestroyNow(_roots[i]);
            }
        }
        _pendingDestroy.RemoveAll(p => p.Target is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true });
    }

    internal void NotifySceneChanged(string name)
    {
        foreach (GameSystem s in _systems)
        {
            s.SceneChanged(name);
        }
    }

    /// <summary>The application lost or regained the player's attention (window focus on the desktop).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused)
        {
            return;
        }
        IsApplicationPaused = paused;
        if (paused)
        {
            // The player may not come back: what was written is put on disk now.
            _prefs?.Flush();
        }
        for (int i = 0; i < _paused.Count; i++)
        {
            Component c = _paused[i];
            if (c.IsLive)
            {
                Guard(c, nameof(Component.ApplicationPaused), paused, p => c.ApplicationPaused(p));
            }
        }
    }

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        _prefs?.Flush();
        _prefs?.Backup();
        Log.Write("Quit");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (GameSystem s in _systems)
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                Log.Error($"Error shutting down {s.GetType().Name}: {e.Message}");
            }
        }
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
        Log.Dispose();
    }
}

public enum FramePhase
{
    Idle,
    Start,
    Input,
    Physics,
    Tick,
    LateTick,
    EndOfFrame,
}
