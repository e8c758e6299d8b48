/*
 * Keeps a list of entries, each tying a component to a method and a due time on the scaled clock.
 * RunDue calls those whose time has come, at most once each per pass. Cancel only marks entries
 * done, and RunDue removes them after its loop. A destroyed owner ends its entries there too,
 * while a disabled or inactive one is not checked for.
 */
using System.Reflection;
using Wildpath.Runtime.Messaging;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Routines;

/// <summary>Delayed calls of one operation by name, once or repeating, in scaled seconds.</summary>
public sealed class Scheduler
{
    private static readonly Predicate<Entry> s_done = e => e.Done;

    private readonly GameInstance _game;
    private readonly List<Entry> _entries = new();

    internal Scheduler(GameInstance game)
    {
        _game = game;
    }

    public int Count => _entries.Count;

    internal void Schedule(Component owner, string operation, float delay, float interval)
    {
        MethodInfo? m = MessageDispatch.Pick(owner.GetType(), operation, MessageDispatch.NoArgument);
        if (m == null)
        {
            _game.Log.Warn($"No operation '{operation}' on {owner.GetType().Name} to call later");
            return;
        }
        _entries.Add(new Entry(owner, operation, m, _game.Clock.Now + Math.Max(0f, delay), interval));
    }

    internal void Cancel(Component owner, string? operation)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner == owner && (operation == null || e.Operation == operation))
            {
                e.Done = true;
            }
        }
    }

    internal bool IsScheduled(Component owner, string? operation)
    {
        foreach (Entry e in _entries)
        {
            if (!e.Done && e.Owner == owner && (operation == null || e.Operation == operation))
            {
                return true;
            }
        }
        return false;
    }

    internal void RunDue()
    {
        double now = _game.Clock.Now;
        // Entries added by the calls below lie past this count and wait for the next pass, even
        // with no delay.
        int count = _entries.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Done || e.Owner.IsDestroyed)
            {
                e.Done = true;
                anyDone = true;
                continue;
            }
            if (now < e.Due)
            {
                continue;
            }
            if (e.Interval > 0)
            {
                // Stepping from Due rather than now keeps the rhythm: due at 1.0 with interval 0.5
                // and run at 1.2, it is next due at 1.5. Missed calls catch up one per pass.
                e.Due += e.Interval;
            }
            else if (e.Interval == 0)
            {
                // Interval 0 means every pass in which the clock has moved on; while time stands
                // still it is not due.
                e.Due = now + 1e-9;
            }
            else
            {
                // Marked before the call, so IsScheduled already skips this entry inside the
                // operation.
                e.Done = true;
                anyDone = true;
            }
            _game.Guard(e.Owner, e.Operation, e, static entry => MessageDispatch.Call(entry.Owner, entry.Method, MessageDispatch.NoArgument));
        }
        if (anyDone)
        {
            _entries.RemoveAll(s_done);
        }
    }

    internal sealed class Entry
    {
        public Entry(Component owner, string operation, MethodInfo method, double due, float interval)
        {
            Owner = owner;
            Operation = operation;
            Method = method;
            Due = due;
            // Any negative interval means a single call.
            Interval = interval < 0 ? -1 : interval;
        }

        public Component Owner { get; }
        public string Operation { get; }
        public MethodInfo Method { get; }
        public double Due { get; set; }
        public double Interval { get; }
        public bool Done { get; set; }
    }
}
