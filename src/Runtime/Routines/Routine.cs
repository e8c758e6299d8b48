using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Routines;

/// <summary>A handle to one running timed routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<Wait>> Frames = new();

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
        while (Frames.Count > 0)
        {
            try
            {
                Frames.Pop().Dispose();
            }
            catch (Exception)
            {
                // A routine's cleanup failing must not stop the others.
            }
        }
    }
}
