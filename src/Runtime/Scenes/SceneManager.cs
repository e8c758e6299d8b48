namespace Wildpath.Runtime.Scenes;

/// <summary>A scene that can be built: its top-level objects, made one at a time as prototypes.</summary>
public sealed class ScenePlan
{
    public ScenePlan(string name, IReadOnlyList<Func<SceneObject>> roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }

    public IReadOnlyList<Func<SceneObject>> Roots { get; }
}

/// <summary>Where scenes come from: content files or code. A broken scene throws with a clear message.</summary>
public interface ISceneSource
{
    /// <summary>Whether this source has the named scene; cheap, nothing is read or built.</summary>
    bool HasScene(string name);

    /// <summary>The plan of the named scene, or null when this source has no such scene.</summary>
    ScenePlan? Find(string name);

    /// <summary>Work that makes <see cref="Find"/> and the build cheaper, in small steps an asynchronous load spreads over frames.</summary>
    IEnumerable<Action> PreparationSteps(string name) => Array.Empty<Action>();
}

/// <summary>Loads scenes by name: at once at the end of the frame, or over several frames with progress.</summary>
public sealed class SceneManager
{
    private readonly GameInstance _game;
    private readonly List<ISceneSource> _sources = new();
    private readonly Dictionary<string, Func<IEnumerable<SceneObject>>> _codeScenes = new(StringComparer.Ordinal);
    private SceneLoad? _pending;

    internal SceneManager(GameInstance game)
    {
        _game = game;
    }

    /// <summary>The name of the scene now running; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scenes have been activated; each load counts.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised when a load fails: the scene's name and what went wrong.</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>Raised after a new scene has replaced the old one.</summary>
    public event Action<string>? SceneLoaded;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>A scene built in code: the callback returns its top-level prototype objects.</summary>
    public void Register(string name, Func<IEnumerable<SceneObject>> build) => _codeScenes[name] = build;

    /// <summary>Whether a scene of this name can be asked for; a broken file exists (and fails to load with its reason).</summary>
    public bool Exists(string name)
    {
        if (_codeScenes.ContainsKey(name))
        {
            return true;
        }
        foreach (ISceneSource source in _sources)
        {
            if (source.HasScene(name))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        SceneLoad load = Begin(name, immediate: true);
        load.AllowActivation = true;
    }

    /// <summary>Loads over the coming frames; the scene replaces the current one once done and allowed.</summary>
    public SceneLoad LoadAsync(string name) => Begin(name, immediate: false);

    /// <summary>Reloads the running scene at the end of this frame.</summary>
    public void Reload() => Load(ActiveSceneName);

    private SceneLoad Begin(string name, bool immediate)
    {
        var load = new SceneLoad(name) { Immediate = immediate };
        if (_pending != null && !_pending.IsDone)
        {
            _pending.Supersede();
        }
        _pending = load;
        try
        {
            // A file scene loaded over frames first builds what it uses, a piece per frame; it is read after that.
            if (!immediate && !_codeScenes.ContainsKey(name) && SourceOf(name) is { } source)
            {
                load.Prepare(source, source.PreparationSteps(name).GetEnumerator());
                return load;
            }
            load.Plan = FindPlan(name);
            if (load.Plan == null)
            {
                Fail(load, "no such scene");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(load, e.Message);
        }
        return load;
    }

    private ISceneSource? SourceOf(string name)
    {
        foreach (ISceneSource source in _sources)
        {
            if (source.HasScene(name))
            {
                return source;
            }
        }
        return null;
    }

    private ScenePlan? FindPlan(string name)
    {
        if (_codeScenes.TryGetValue(name, out Func<IEnumerable<SceneObject>>? build))
        {
            return new ScenePlan(name, new Func<SceneObject>[] { () => Group(build()) });
        }
        foreach (ISceneSource source in _sources)
        {
            ScenePlan? plan = source.Find(name);
            if (plan != null)
            {
                return plan;
            }
        }
        return null;
    }

    // A code scene builds all its roots in one go; they travel under a carrier that is unpacked on activation.
    private static SceneObject Group(IEnumerable<SceneObject> roots)
    {
        var carrier = new SceneObject(CarrierName);
        foreach (SceneObject r in roots)
        {
            carrier.AddChildForCopy(r);
        }
        return carrier;
    }

    private const string CarrierName = "\u0001scene";

    // How long an asynchronous load's preparation may take of one frame: the loading screen keeps drawing.
    private const double PreparationBudgetMs = 16;

    private void Fail(SceneLoad load, string message)
    {
        load.MarkFailed(message);
        if (_pending == load)
        {
            _pending = null;
        }
        _game.Log.Error($"Scene '{load.SceneName}' could not be loaded: {message}");
        LoadFailed?.Invoke(load.SceneName, message);
    }

    internal void EndOfFrame()
    {
        SceneLoad? load = _pending;
        if (load == null)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (load.Plan == null && load.Source != null)
            {
                while (load.IsPreparing && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < PreparationBudgetMs)
                {
                    load.PrepareOne();
                }
                if (load.IsPreparing)
                {
                    return;
                }
                load.Plan = load.Source!.Find(load.SceneName);
                if (load.Plan == null)
                {
                    Fail(load, "no such scene");
                    return;
                }
            }
            load.BuildSome();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(load, e.Message);
            return;
        }
        // The built roots' work ahead starts as soon as each is built (workers may take it on meanwhile).
        bool aheadDone = load.Immediate || PrepareAhead(load, start);
        if (!load.IsBuilt || !aheadDone)
        {
            return;
        }
        if (!load.AllowActivation)
        {
            return;
        }
        _pending = null;
        Activate(load);
    }

    // The built objects' own work ahead of their creation, within the frame's budget; true once all was done
    // before this frame's share, so the frame that activates the scene does not do that work as well. One
    // waiting for a worker lets the next go on.
    private bool PrepareAhead(SceneLoad load, long start)
    {
        int known = load.AheadCount;
        load.FindAhead();
        bool worked = false, allDone;
    Again:
        allDone = true;
        bool waiting = false;
        for (int i = 0; i < load.AheadCount; i++)
        {
            Component? c = load.AheadAt(i);
            // A component just found, or waiting for its worker, is asked even past the budget: it starts or
            // hands on work for another thread, which then runs while the frame goes on.
            bool cheap = i >= known || load.AheadWaiting(i);
            if (c != null && !WillBeActive(c.SceneObject))
            {
                continue;
            }
            while (c != null)
            {
                if (!cheap && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PreparationBudgetMs)
                {
                    allDone = false;
                    break;
                }
                cheap = false;
                AheadStep left;
                try
                {
                    left = ((IPreparesAhead)c).PrepareStep(_game, load.IsBuilt);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Its creation does the work instead.
                    _game.Log.Error($"Error in {c.GetType().Name}.PrepareStep on '{c.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
                    left = AheadStep.Done;
                }
                load.SetAheadWaiting(i, left == AheadStep.Waiting);
                if (left == AheadStep.Waiting)
                {
                    allDone = false;
                    waiting = true;
                    break;
                }
                worked = true;
                load.AheadStepped();
                if (left == AheadStep.Done)
                {
                    load.AheadFinished(i);
                    break;
                }
            }
        }
        // With time left in the frame and only workers to wait for, wait for them here rather than in frames:
        // a fast host (a test's) would otherwise count hundreds of frames.
        if (waiting && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < PreparationBudgetMs)
        {
            Thread.Sleep(1);
            known = load.AheadCount;
            goto Again;
        }
        if (!allDone || !load.IsBuilt)
        {
            return false;
        }
        load.AllAheadFinished();
        return !worked;
    }

    // Whether a built object is active in its tree as it stands (a step ahead may still turn roots off or on).
    private static bool WillBeActive(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private void Activate(SceneLoad load)
    {
        _game.ClearSceneObjects();
        ActiveSceneName = load.SceneName;
        LoadCount++;
        foreach (SceneObject root in load.Built)
        {
            if (root.Name == CarrierName)
            {
                foreach (SceneObject child in root.Children.ToArray())
                {
                    child.DetachFromParentForDestroy();
                    _game.Adopt(child);
                }
            }
            else
            {
                _game.Adopt(root);
            }
        }
        load.MarkDone();
        _game.NotifySceneChanged(load.SceneName);
        SceneLoaded?.Invoke(load.SceneName);
    }
}

/// <summary>The handle of a scene load: progress 0..1, done flag, and the switch that lets it replace the scene.</summary>
public sealed class SceneLoad
{
    // Asynchronous loads spread their work over at least this many frames so a loading bar can show it.
    private const int MinimumFrames = 4;

    private int _next;

    internal SceneLoad(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 at the start, 0.9 once built and waiting for activation, 1 when the scene runs.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public bool Failed { get; private set; }

    public string Error { get; private set; } = "";

    /// <summary>While false, the built scene waits and progress stays at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    // Before its roots, a load may have preparation steps (templates built ahead); they fill the first half of the bar.
    private const float PreparedShare = 0.45f;

    // The roots fill the bar to here; the built objects' work ahead (IPreparesAhead) takes it to 0.9.
    private const float BuiltShare = 0.8f;

    private IEnumerator<Action>? _steps;
    private Action? _nextStep;

    internal bool Immediate { get; init; }
    internal ScenePlan? Plan { get; set; }
    internal ISceneSource? Source { get; private set; }
    internal bool IsPreparing => _steps != null;

    internal void Prepare(ISceneSource source, IEnumerator<Action> steps)
    {
        Source = source;
        _steps = steps;
        Advance();
    }

    internal void PrepareOne()
    {
        Action step = _nextStep!;
        _anyStep = true;
        Advance();
        step();
        // How many steps are left is not known ahead: the bar moves a part of the way each time.
        Progress += (PreparedShare - Progress) * 0.15f;
    }

    private void Advance()
    {
        if (_steps!.MoveNext())
        {
            _nextStep = _steps.Current;
            return;
        }
        _steps.Dispose();
        _steps = null;
        _nextStep = null;
    }

    private bool _anyStep;

    internal List<SceneObject> Built { get; } = new();

    // The built components with work to do ahead of their creation (IPreparesAhead), found as each root is built;
    // null where done.
    private readonly List<Component?> _ahead = new();
    private int _aheadRoots;

    internal int AheadCount => _ahead.Count;

    internal Component? AheadAt(int i) => _ahead[i];

    internal void AheadFinished(int i) => _ahead[i] = null;

    private readonly HashSet<int> _aheadWaiting = new();

    internal bool AheadWaiting(int i) => _aheadWaiting.Contains(i);

    internal void SetAheadWaiting(int i, bool waiting)
    {
        if (waiting)
        {
            _aheadWaiting.Add(i);
        }
        else
        {
            _aheadWaiting.Remove(i);
        }
    }

    internal void FindAhead()
    {
        for (; _aheadRoots < Built.Count; _aheadRoots++)
        {
            CollectAhead(Built[_aheadRoots], _ahead);
        }
    }

    internal void AllAheadFinished() => Progress = Math.Max(Progress, 0.9f);

    // Parents first, components in their order; inactive objects too, as a step ahead may turn them on.
    private static void CollectAhead(SceneObject o, List<Component?> into)
    {
        foreach (Component c in o.Components)
        {
            if (c is IPreparesAhead)
            {
                into.Add(c);
            }
        }
        foreach (SceneObject child in o.Children)
        {
            CollectAhead(child, into);
        }
    }

    internal bool IsBuilt => Plan != null && _next >= Plan.Roots.Count;

    internal void AheadStepped()
    {
        if (IsBuilt)
        {
            // The bar keeps moving towards 0.9 while the amount left is not known.
            Progress += (0.9f - Progress) * 0.25f;
        }
    }

    internal void BuildSome()
    {
        if (Plan == null || IsBuilt)
        {
            return;
        }
        int total = Plan.Roots.Count;
        int perFrame = Immediate ? total : Math.Max(1, (total + MinimumFrames - 1) / MinimumFrames);
        for (int n = 0; n < perFrame && _next < total; n++)
        {
            Built.Add(Plan.Roots[_next]());
            _next++;
        }
        float from = _anyStep ? PreparedShare : 0f;
        Progress = total == 0 ? BuiltShare : from + (BuiltShare - from) * _next / total;
    }

    internal void MarkDone()
    {
        Progress = 1f;
        IsDone = true;
    }

    internal void MarkFailed(string message)
    {
        Failed = true;
        IsDone = true;
        Error = message;
    }

    internal void Supersede() => MarkFailed("replaced by another load");
}
