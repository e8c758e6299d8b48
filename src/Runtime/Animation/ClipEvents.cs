/*
 * Queues clip events while Animator.Advance moves each layer's playing and outgoing states, then
 * Send delivers them in collection order, once per frame, and empties the queue.
 */
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

/// <summary>Collects the events a clip passes as its play time advances, to send once the pose is written.</summary>
internal sealed class ClipEvents
{
    private readonly List<AnimationEvent> _due = new();

    /// <summary>Events with a time in [from, to) of play time, counting loops for a looping clip.</summary>
    public void Collect(AnimationClipData clip, float from, float to, bool loops)
    {
        // Paused or backward play collects nothing; the negated test also rejects NaN.
        if (clip.Events.Count == 0 || !(to > from))
        {
            return;
        }
        IReadOnlyList<AnimationEvent> events = clip.Events;
        float length = clip.Length;
        if (!loops)
        {
            for (int i = 0; i < events.Count; i++)
            {
                AnimationEvent e = events[i];
                // The end is exclusive because the next step starts there, so a boundary event is
                // not taken twice.
                if (e.Time >= from && e.Time < to)
                {
                    _due.Add(e);
                }
            }
            return;
        }
        int first = (int)MathF.Floor(from / length);
        // Bounds a huge step to nine cycles; events in later ones are dropped.
        int last = Math.Min((int)MathF.Floor(to / length), first + 8);
        for (int cycle = first; cycle <= last; cycle++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                AnimationEvent e = events[i];
                // With length 2, a step from 1.5 to 2.5 visits cycles 0 and 1, so an event at 0.25
                // is due at 2.25.
                float at = cycle * length + e.Time;
                if (at >= from && at < to)
                {
                    _due.Add(e);
                }
            }
        }
    }

    public void Send(SceneObject target)
    {
        if (_due.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _due.Count; i++)
        {
            AnimationEvent e = _due[i];
            // An earlier message may have destroyed the target; the remaining events are then
            // discarded.
            if (target.IsDestroyed)
            {
                break;
            }
            if (e.Argument == null)
            {
                target.SendMessage(e.Operation);
            }
            else
            {
                target.SendMessage(e.Operation, e.Argument);
            }
        }
        _due.Clear();
    }
}
