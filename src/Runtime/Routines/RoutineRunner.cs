/*
 * Drives iterators that yield Wait values. Start runs a routine to its first wait inside the call;
 * Step stores that wait on the Routine with its frame and target time, and Resume tests it once a
 * pass, calling Step again when it is over. Ended routines stay in the list until Resume sweeps
 * them out.
 */
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Routines;

/// <summary>Resumes the timed routines of one game instance once a frame, after the per-frame hooks.</summary>
public sealed class RoutineRunner
{
    private static readonly Predicate<Routine> s_ended = r => !r.IsRunning;

    private readonly GameInstance _game;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(GameInstance game)
    {
        _game = game;
    }

    public int Count => _routines.Count;

    /// <summary>
    /// The handle may come back already ended: refused here, or finished without a wait.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _game.Log.Warn($"Routine not started: '{owner.SceneObject.Name}' is inactive ({owner.GetType().Name})");
            routine.Stop();
            return routine;
        }
        owner.RoutineCount++;
        routine.PushFrame(steps);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Resume()
    {
        long frame = _game.Clock.FrameCount;
        // Routines started by a step land past this count and are first looked at in the next
        // pass.
        int count = _routines.Count;
        bool ended = false;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning)
            {
                ended = true;
                continue;
            }
            // A wait begun in frame 10 is skipped in frame 10's pass and first tested in frame
            // 11's.
            if (r.YieldFrame >= frame || !IsReady(r))
            {
                continue;
            }
            Step(r);
            ended |= !r.IsRunning;
        }
        // Newcomers past count may have ended unseen, so a list above 256 that grew is swept too.
        if (ended || _routines.Count > 256 && count < _routines.Count)
        {
            _routines.RemoveAll(s_ended);
        }
    }

    private bool IsReady(Routine r)
    {
        Wait w = r.Current;
        try
        {
            return w.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => _game.Clock.Now >= r.Target,
                WaitKind.RealSeconds => _game.Clock.RealNow >= r.Target,
                WaitKind.Until => w.Condition!(),
                WaitKind.While => !w.Condition!(),
                WaitKind.Routine => !w.Other!.IsRunning,
                _ => true,
            };
        }
        catch (Exception e) when (!_game.Options.RethrowHookErrors)
        {
            // Only this routine ends; Resume does not note it, so its entry may stay until the
            // next pass.
            _game.ReportHookError(r.Owner, "routine condition", e);
            r.Stop();
            return false;
        }
    }

    private void Step(Routine r)
    {
        // The top iterator runs first, and pushing a nested one or dropping back to the one
        // beneath happens within the same frame. If a nested iterator waits 2 seconds at time 5,
        // Target becomes 7.
        while (r.IsRunning && r.FrameCount > 0)
        {
            IEnumerator<Wait> top = r.PeekFrame();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!_game.Options.RethrowHookErrors)
            {
                _game.ReportHookError(r.Owner, "routine", e);
                r.Stop();
                return;
            }
            // Stop has already popped the frames, so the PopFrame below would find nothing.
            if (!r.IsRunning)
            {
                // The routine stopped itself, or its owner went away, while it ran.
                return;
            }
            if (!more)
            {
                r.PopFrame().Dispose();
                continue;
            }
            Wait w = top.Current;
            if (w.Kind == WaitKind.Nested)
            {
                r.PushFrame(w.Nested!);
                continue;
            }
            r.Current = w;
            r.YieldFrame = _game.Clock.FrameCount;
            r.Target = w.Kind switch
            {
                WaitKind.Seconds => _game.Clock.Now + w.Amount,
                WaitKind.RealSeconds => _game.Clock.RealNow + w.Amount,
                _ => 0,
            };
            return;
        }
        r.Stop();
    }
}
