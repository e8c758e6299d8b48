using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Routines;

/// <summary>A handle to one running timed routine.</summary>
public sealed class Routine
{
    // The routine's own steps, and above them the routines it waits for; the stack is made only
    // when one nests, so a plain routine costs one object.
    private IEnumerator<Wait>? _bottom;
    private Stack<IEnumerator<Wait>>? _above;

    internal Routine(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait Current { get; set; }
    internal long YieldFrame { get; set; }
    internal double Target { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Owner.RoutineCount--;
        while (FrameCount > 0)
        {
            try
            {
                PopFrame().Dispose();
            }
            catch (Exception)
            {
                // A routine's cleanup failing must not stop the others.
            }
        }
    }

    internal int FrameCount => (_bottom == null ? 0 : 1) + (_above?.Count ?? 0);

    internal void PushFrame(IEnumerator<Wait> steps)
    {
        if (_bottom == null)
        {
            _bottom = steps;
        }
        else
        {
            (_above ??= new Stack<IEnumerator<Wait>>()).Push(steps);
        }
    }

    internal IEnumerator<Wait> PeekFrame() => _above is { Count: > 0 } above ? above.Peek() : _bottom!;

    internal IEnumerator<Wait> PopFrame()
    {
        if (_above is { Count: > 0 } above)
        {
            return above.Pop();
        }
        IEnumerator<Wait> bottom = _bottom!;
        _bottom = null;
        return bottom;
    }
}
