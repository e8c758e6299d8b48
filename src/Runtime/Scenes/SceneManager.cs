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
    IReadOnlyList<Action> PreparationSteps(string name) => Array.Empty<Action>();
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
                IReadOnlyList<Action> steps = source.PreparationSteps(name);
                if (steps.Count > 0)
                {
                    load.Prepare(source, steps);
                    return load;
                }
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
    private const double PreparationBudgetMs = 12;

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
            if (load.IsPreparing)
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
        if (!load.IsBuilt)
        {
            return;
        }
        if (!load.Immediate && !PrepareAhead(load, start))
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
    // before this frame's share, so the frame that activates the scene does not do that work as well.
    private bool PrepareAhead(SceneLoad load, long start)
    {
        load.FindAhead();
        if (load.AheadComponent == null)
        {
            return true;
        }
        while (load.AheadComponent is { } c)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PreparationBudgetMs)
            {
                return false;
            }
            bool more;
            try
            {
                more = ((IPreparesAhead)c).PrepareStep(_game);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Its creation does the work instead.
                _game.Log.Error($"Error in {c.GetType().Name}.PrepareStep on '{c.SceneObject.Name}': {e.GetType().Name}: {e.Message}");
                more = false;
            }
            load.AheadStepped(more);
        }
        return false;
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

    private IReadOnlyList<Action> _steps = Array.Empty<Action>();
    private int _nextStep;

    internal bool Immediate { get; init; }
    internal ScenePlan? Plan { get; set; }
    internal ISceneSource? Source { get; private set; }
    internal bool IsPreparing => _nextStep < _steps.Count;

    internal void Prepare(ISceneSource source, IReadOnlyList<Action> steps)
    {
        Source = source;
        _steps = steps;
    }

    internal void PrepareOne()
    {
        _steps[_nextStep++]();
        Progress = PreparedShare * _nextStep / _steps.Count;
    }
    internal List<SceneObject> Built { get; } = new();

    // The built components with work to do ahead of their creation (IPreparesAhead), found once the roots are built.
    private List<Component>? _ahead;
    private int _nextAhead;

    internal Component? AheadComponent => _ahead != null && _nextAhead < _ahead.Count ? _ahead[_nextAhead] : null;

    internal void FindAhead()
    {
        if (_ahead != null)
        {
            return;
        }
        _ahead = new List<Component>();
        foreach (SceneObject root in Built)
        {
            CollectAhead(root, _ahead);
        }
        if (_ahead.Count == 0)
        {
            Progress = 0.9f;
        }
    }

    // Objects that will be active when the scene starts, parents first, components in their order.
    private static void CollectAhead(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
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

    internal void AheadStepped(bool more)
    {
        // The bar keeps moving towards 0.9 while the amount left is not known.
        Progress += (0.9f - Progress) * 0.25f;
        if (!more)
        {
            _nextAhead++;
            if (_nextAhead >= _ahead!.Count)
            {
                Progress = 0.9f;
            }
        }
    }
    internal bool IsBuilt => Plan != null && _next >= Plan.Roots.Count;

    internal void BuildSome()
    {
        if (Plan == null || (IsBuilt && _ahead != null))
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
        float from = _steps.Count > 0 ? PreparedShare : 0f;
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
