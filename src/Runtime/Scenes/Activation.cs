namespace Wildpath.Runtime.Scenes;

/// <summary>
/// Keeps "active in hierarchy" true to the tree and runs the lifecycle hooks when it changes:
/// creation once, enabled/disabled on every change, and queues the before-first-frame hook.
/// </summary>
internal sealed class Activation
{
    private readonly GameInstance _game;
    private readonly Stack<List<SceneObject>> _pool = new();
    private readonly List<Component> _startQueue = new();

    internal Activation(GameInstance game)
    {
        _game = game;
    }

    /// <summary>Re-evaluates an object and its subtree after its own flag or its parent changed.</summary>
    internal void Refresh(SceneObject root)
    {
        if (root.Game != _game)
        {
            return;
        }
        bool parentActive = root.Parent?.ActiveInHierarchy ?? true;
        List<SceneObject> changed = _pool.Count > 0 ? _pool.Pop() : new List<SceneObject>();
        Collect(root, parentActive, changed);
        // Parents before children; on one object, components in the order they were added.
        foreach (SceneObject o in changed)
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                RefreshComponent(components[i]);
            }
            if (!o.ActiveInHierarchy)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    _game.Routines.StopAll(components[i]);
                }
            }
        }
        changed.Clear();
        _pool.Push(changed);
    }

    private static void Collect(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        bool active = parentActive && o.ActiveSelf && !o.IsDying;
        if (active == o.ActiveInHierarchy)
        {
            return;
        }
        o.ActiveInHierarchy = active;
        changed.Add(o);
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], active, changed);
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        SceneObject o = c.SceneObject;
        if (o.Game != _game)
        {
            return;
        }
        if (!c.HasCreated && o.ActiveInHierarchy)
        {
            c.HasCreated = true;
            _game.Register(c);
            _game.Guard(c, nameof(Component.Created), c, static x => x.Created());
            if (c.IsDestroyed)
            {
                return;
            }
        }
        bool live = c.HasCreated && c.Enabled && o.ActiveInHierarchy && !o.IsDying;
        if (live == c.IsLive)
        {
            return;
        }
        c.IsLive = live;
        if (live)
        {
            if (!c.HasStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            _game.Guard(c, nameof(Component.BecameEnabled), c, static x => x.BecameEnabled());
        }
        else
        {
            _game.Guard(c, nameof(Component.BecameDisabled), c, static x => x.BecameDisabled());
        }
    }

    /// <summary>Runs the before-first-frame hook of every component that became live since the last call.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Component c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsLive && !c.HasStarted)
            {
                c.HasStarted = true;
                _game.Guard(c, nameof(Component.BeforeFirstFrame), c, static x => x.BeforeFirstFrame());
            }
        }
        _startQueue.Clear();
    }
}
